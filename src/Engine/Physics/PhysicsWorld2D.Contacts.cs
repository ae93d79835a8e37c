/*
 * Turns Aether's begin and end contact callbacks into enter, stay and exit calls on components.
 * OnBeginContact and OnEndContact only record: they keep the active fixture contacts, count them
 * per collider pair, and queue an event when a pair gets its first contact or loses its last.
 * DispatchContacts later drains that queue, derives stays from the contacts still active, and
 * sends each event through Deliver to the listening receivers of both colliders. OnPreSolve
 * separately keeps trigger contacts from producing a collision response.
 */
using System.Numerics;

using FixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Fletch.Engine.Physics;

/// <summary>Contact bookkeeping and callback delivery of the 2D world.</summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>Which callback a delivery calls; recorded events are only enters and exits, stays are derived per step.</summary>
    private enum ContactPhase : byte
    {
        Enter,
        Stay,
        /// <summary>
        /// HookFor, InvokeTrigger and InvokeContact treat this as their fallback case, so a further
        /// phase added here would be delivered as an exit.
        /// </summary>
        Exit,
    }

    /// <summary>
    /// Holds copies of the contact data instead of the Contact, so a queued event stays readable
    /// after the contact ends. Normal points from A to B and the velocities are B's relative to A;
    /// trigger and exit events leave the points and vectors at zero.
    /// </summary>
    private struct ContactEvent
    {
        public ContactPhase Phase;
        public bool IsTrigger;
        public Collider2D A;
        public Collider2D B;
        public int PointCount;
        public Vector2 Point0;
        public Vector2 Point1;
        public Vector2 Normal;
        public Vector2 RelativeVelocity0;
        public Vector2 RelativeVelocity1;
    }

    /// <summary>
    /// One fixture contact. IsTrigger and PairKey are fixed at the begin, so the end is booked to
    /// the same pair and kind even if the collider changes in between.
    /// </summary>
    private struct ActiveContact
    {
        public Contact Contact;
        public Collider2D A;
        public Collider2D B;
        public bool IsTrigger;
        public long PairKey;
    }

    /// <summary>
    /// Two colliders can touch through several fixtures, so Count holds their contacts and
    /// Representative is the one that reports stay. It is a struct: after changing a copy, write it
    /// back to _pairs.
    /// </summary>
    private struct PairState
    {
        public int Count;
        public Contact? Representative;
        public bool EnteredThisStep;
    }

    /// <summary>Number of collider pairs touching or overlapping right now.</summary>
    public int ActivePairCount => _pairs.Count;

    private static long PairKey(Collider2D a, Collider2D b)
    {
        // The smaller id goes into the upper 32 bits, so both orders give the same key: ids 3 and
        // 7 give 3 * 2^32 + 7 = 12884901895. This relies on ids that are not negative and fit in
        // 32 bits.
        var idA = (long)a.PhysicsId;
        var idB = (long)b.PhysicsId;
        return idA < idB ? (idA << 32) | idB : (idB << 32) | idA;
    }

    private bool OnBeginContact(Contact contact)
    {
        // Contacts with a fixture that carries no Collider2D are accepted but not tracked;
        // OnEndContact later finds no index for them and returns.
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        var key = PairKey(a, b);
        var isTrigger = a.IsTrigger || b.IsTrigger;
        // The current count is the slot that the Add below fills, so the index must be stored
        // first.
        _activeIndex[contact] = _active.Count;
        _active.Add(new ActiveContact { Contact = contact, A = a, B = b, IsTrigger = isTrigger, PairKey = key });

        // For a new pair this yields a default state with a count of 0, which the next line raises
        // to 1. A second fixture contact makes it 2 and queues nothing.
        _pairs.TryGetValue(key, out var pair);
        pair.Count++;
        pair.Representative ??= contact;
        if (pair.Count == 1)
        {
            pair.EnteredThisStep = true;
            _enteredPairs.Add(key);
            var e = new ContactEvent { Phase = ContactPhase.Enter, IsTrigger = isTrigger, A = a, B = b };
            if (!isTrigger)
            {
                // Points and velocities are captured now, because handlers run later, when the
                // bodies may have moved on.
                FillContactPoints(contact, ref e);
            }

            _events.Add(e);
        }

        _pairs[key] = pair;
        return true;
    }

    /// <summary>Contacts with a trigger are detected but never solved.</summary>
    private static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag is Collider2D { IsTrigger: true }) || (contact.FixtureB.Tag is Collider2D { IsTrigger: true }))
        {
            // Aether enables a contact again when it updates it, so this has to be repeated at
            // each pre-solve.
            contact.Enabled = false;
        }
    }

    private void OnEndContact(Contact contact)
    {
        // Looks up and forgets the contact in one step, so it can be counted down only once.
        if (!_activeIndex.Remove(contact, out var index))
        {
            return;
        }

        var record = _active[index];
        var last = _active.Count - 1;
        // The last record fills the gap, which avoids shifting the list: with 5 records and index
        // 1, record 4 moves to slot 1. Its stored index must follow, or its own end would remove
        // the wrong record. The order of _active is therefore not stable.
        if (index != last)
        {
            var moved = _active[last];
            _active[index] = moved;
            _activeIndex[moved.Contact] = index;
        }

        _active.RemoveAt(last);

        if (!_pairs.TryGetValue(record.PairKey, out var pair))
        {
            return;
        }

        pair.Count--;
        // Exit is queued only when the pair's last fixture contact ends; going from 2 to 1 is
        // silent.
        if (pair.Count <= 0)
        {
            _pairs.Remove(record.PairKey);
            _events.Add(new ContactEvent { Phase = ContactPhase.Exit, IsTrigger = record.IsTrigger, A = record.A, B = record.B });
            return;
        }

        if (ReferenceEquals(pair.Representative, contact))
        {
            // The pair still touches through another contact; DispatchContacts picks the new
            // representative when it next walks the active list.
            pair.Representative = null;
        }

        _pairs[record.PairKey] = pair;
    }

    private static void FillContactPoints(Contact contact, ref ContactEvent e)
    {
        contact.GetWorldManifold(out var normal, out FixedArray2 points);
        // An event has room for two points, so the count is capped to match.
        var count = Math.Min(contact.Manifold.PointCount, 2);
        e.PointCount = count;
        e.Normal = normal.ToNumerics();
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        if (count > 0)
        {
            var p = points[0];
            e.Point0 = p.ToNumerics();
            // Velocity is taken at the contact point, so spin counts as well as linear motion.
            // With A at rest and B moving at (0, -3) without spin, the result is (0, -3).
            e.RelativeVelocity0 = (bodyB.GetLinearVelocityFromWorldPoint(p) - bodyA.GetLinearVelocityFromWorldPoint(p)).ToNumerics();
        }

        if (count > 1)
        {
            var p = points[1];
            e.Point1 = p.ToNumerics();
            e.RelativeVelocity1 = (bodyB.GetLinearVelocityFromWorldPoint(p) - bodyA.GetLinearVelocityFromWorldPoint(p)).ToNumerics();
        }
    }

    private void DispatchContacts()
    {
        // A handler that leads back here must not start a second pass over the same queue; the
        // running pass picks up what was added.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        // A new stamp makes the receiver masks cached on the colliders stale, so Listens gathers
        // them afresh once per dispatch.
        _dispatchStamp++;
        try
        {
            // Enter and exit events in the order they happened; callbacks may add more (bodies removed), which run too.
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var hook = HookFor(e.Phase, e.IsTrigger);
                Deliver(e, e.Phase, Listens(e.A, hook), Listens(e.B, hook));
            }

            // Cleared before the stay loop, so that exits raised by stay handlers remain queued.
            _events.Clear();

            // Stay, once per pair that was already touching before this step. Callbacks may end contacts, so walk a
            // shrinking list carefully.
            for (var i = 0; i < _active.Count; i++)
            {
                var active = _active[i];
                if (!_pairs.TryGetValue(active.PairKey, out var pair))
                {
                    continue;
                }

                // The pair has just been told about its enter, so its first stay waits for the
                // next dispatch.
                if (pair.EnteredThisStep)
                {
                    continue;
                }

                if (pair.Representative is null)
                {
                    // The former representative has ended, so the first remaining contact found
                    // takes over and the pair goes on reporting stay.
                    pair.Representative = active.Contact;
                    _pairs[active.PairKey] = pair;
                }
                else if (!ReferenceEquals(pair.Representative, active.Contact))
                {
                    // Another contact speaks for this pair; a pair with three fixture contacts
                    // still gets one stay.
                    continue;
                }

                if (!active.Contact.IsTouching)
                {
                    continue;
                }

                var hook = active.IsTrigger ? HookMask.TriggerStay2D : HookMask.ContactStay2D;
                // Asked before the contact points are computed, so pairs without a listener skip
                // that work.
                var aListens = Listens(active.A, hook);
                var bListens = Listens(active.B, hook);
                if (!aListens && !bListens)
                {
                    continue;
                }

                var e = new ContactEvent { IsTrigger = active.IsTrigger, A = active.A, B = active.B };
                if (!active.IsTrigger)
                {
                    FillContactPoints(active.Contact, ref e);
                }

                Deliver(e, ContactPhase.Stay, aListens, bListens);
            }

            // Pairs that began this step report stay from the next step on.
            foreach (var key in _enteredPairs)
            {
                // The pair may have ended since it was recorded, in which case there is no flag to
                // reset. This runs after the stay loop because that loop reads the flag.
                if (_pairs.TryGetValue(key, out var pair) && pair.EnteredThisStep)
                {
                    pair.EnteredThisStep = false;
                    _pairs[key] = pair;
                }
            }

            _enteredPairs.Clear();

            // Exits raised by callbacks (a body or collider removed) wait for the next step.
        }
        finally
        {
            // Without the reset in finally, an exception would leave the flag set and all later
            // dispatches would return at once.
            _dispatching = false;
        }
    }

    /// <summary>Delivers one event to the sides that listen.</summary>
    private void Deliver(in ContactEvent e, ContactPhase phase, bool aListens, bool bListens)
    {
        if (!aListens && !bListens)
        {
            return;
        }

        // The collider that entered the world first hears first, whatever order Aether paired them in.
        var hook = HookFor(phase, e.IsTrigger);
        // The lower id goes first. If A has id 9 and B has id 4, side B is served with bListens,
        // then side A with aListens.
        var aFirst = e.A.PhysicsId <= e.B.PhysicsId;
        DeliverSide(e, phase, hook, aFirst ? aListens : bListens, sideA: aFirst);
        DeliverSide(e, phase, hook, aFirst ? bListens : aListens, sideA: !aFirst);
    }

    /// <summary>One side of an event: for collisions, normals point from the other collider into this one.</summary>
    private void DeliverSide(in ContactEvent e, ContactPhase phase, HookMask hook, bool listens, bool sideA)
    {
        if (!listens)
        {
            return;
        }

        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        if (e.IsTrigger)
        {
            DeliverToReceivers(self, other, phase, hook, isTrigger: true, 0, default, default);
            return;
        }

        // The stored normal runs from A to B, so side A needs it reversed to point from B into A,
        // while side B takes it as it is.
        var normal = sideA ? -e.Normal : e.Normal;
        // Each side gets the other's velocity relative to its own. If B hits a resting A at (0,
        // -3), side A sees (0, -3) and side B sees (0, 3).
        var sign = sideA ? 1f : -1f;
        var first = new ContactPoint2D { Point = e.Point0, Normal = normal, RelativeVelocity = e.RelativeVelocity0 * sign, Collider = other, OtherCollider = self };
        var second = e.PointCount > 1
            ? new ContactPoint2D { Point = e.Point1, Normal = normal, RelativeVelocity = e.RelativeVelocity1 * sign, Collider = other, OtherCollider = self }
            : default;
        DeliverToReceivers(self, other, phase, hook, isTrigger: false, e.PointCount, first, second);
    }

    /// <summary>Whether any component that would receive a delivery to <paramref name="collider"/> overrides the hook.</summary>
    /// <remarks>The receivers' hooks are gathered once per collider and dispatch; a component added by a handler
    /// hears from the next step on.</remarks>
    private bool Listens(Collider2D collider, HookMask hook)
    {
        // Tested ahead of the cached mask, so a collider destroyed or deactivated during this
        // dispatch stops listening at once.
        if (!CanReceive(collider))
        {
            return false;
        }

        if (collider.ReceiverMaskStamp != _dispatchStamp)
        {
            var owner = collider.SceneObject;
            var mask = ReceiverHooks(owner.ComponentList);
            var rigidbody = collider.AttachedRigidbody;
            // This must select the same objects as CollectReceivers; if the two differ, events are
            // dropped here for components that would have received them.
            if (rigidbody is { IsDestroyed: false } && rigidbody.SceneObject != owner && rigidbody.SceneObject.ActiveInHierarchy)
            {
                mask |= ReceiverHooks(rigidbody.SceneObject.ComponentList);
            }

            collider.ReceiverMask = mask;
            collider.ReceiverMaskStamp = _dispatchStamp;
        }

        // The mask is the union over the receivers, so it only says that some component has the
        // hook; DeliverToReceivers tests each one.
        return (collider.ReceiverMask & hook) != 0;
    }

    private static HookMask ReceiverHooks(List<Component> components)
    {
        var mask = HookMask.None;
        foreach (var component in components)
        {
            mask |= component.Hooks & HookMask.Contacts2D;
        }

        return mask;
    }

    private void DeliverToReceivers(Collider2D self, Collider2D other, ContactPhase phase, HookMask hook, bool isTrigger, int pointCount, in ContactPoint2D first, in ContactPoint2D second)
    {
        // Checked again because a handler on the first side may have destroyed or deactivated this
        // side after Listens was asked.
        if (!CanReceive(self))
        {
            return;
        }

        // _receivers is one shared list; the guard in DispatchContacts keeps a nested dispatch
        // from refilling it during the loop.
        CollectReceivers(self);
        foreach (var component in _receivers)
        {
            // An earlier handler may have destroyed this component, and the list holds listeners
            // to any 2D contact hook, not just this one.
            if (component.IsDestroyed || (component.Hooks & hook) == 0)
            {
                continue;
            }

            if (!isTrigger)
            {
                // Set before every call: the instance is shared and a handler may have changed it.
                _collision.Set(other, self, phase == ContactPhase.Exit ? 0 : pointCount, first, second);
            }

            // The try sits inside the loop, so a handler that throws is logged and the remaining
            // receivers still get their call.
            try
            {
                if (isTrigger)
                {
                    InvokeTrigger(component, phase, other);
                }
                else
                {
                    InvokeContact(component, phase, _collision);
                }
            }
            catch (Exception exception)
            {
                LogCallbackFailure(component, exception);
            }
        }

        // Emptied so that the list does not keep components alive until the next delivery.
        _receivers.Clear();
    }

    private static void InvokeTrigger(Component component, ContactPhase phase, Collider2D other)
    {
        switch (phase)
        {
            case ContactPhase.Enter:
                component.InvokeTriggerEnter2D(other);
                break;
            case ContactPhase.Stay:
                component.InvokeTriggerStay2D(other);
                break;
            default:
                component.InvokeTriggerExit2D(other);
                break;
        }
    }

    private static void InvokeContact(Component component, ContactPhase phase, Collision2D collision)
    {
        switch (phase)
        {
            case ContactPhase.Enter:
                component.InvokeContactEnter2D(collision);
                break;
            case ContactPhase.Stay:
                component.InvokeContactStay2D(collision);
                break;
            default:
                component.InvokeContactExit2D(collision);
                break;
        }
    }

    /// <summary>The hook a delivery in <paramref name="phase"/> calls.</summary>
    private static HookMask HookFor(ContactPhase phase, bool trigger) => (phase, trigger) switch
    {
        (ContactPhase.Enter, false) => HookMask.ContactEnter2D,
        (ContactPhase.Stay, false) => HookMask.ContactStay2D,
        (_, false) => HookMask.ContactExit2D,
        (ContactPhase.Enter, true) => HookMask.TriggerEnter2D,
        (ContactPhase.Stay, true) => HookMask.TriggerStay2D,
        _ => HookMask.TriggerExit2D,
    };

    /// <summary>
    /// The property pattern also fails for a null SceneObject, so such a collider receives nothing.
    /// </summary>
    private static bool CanReceive(Collider2D collider) =>
        !collider.IsDestroyed && collider.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Components of the collider's object, then of its body's object when that is another object.</summary>
    private void CollectReceivers(Collider2D collider)
    {
        _receivers.Clear();
        var owner = collider.SceneObject;
        AddReceivers(owner.ComponentList);
        var rigidbody = collider.AttachedRigidbody;
        // With the body on the collider's own object, adding the list again would call each
        // component twice; with a collider on a child object, the parent's components hear after
        // the child's.
        if (rigidbody is { IsDestroyed: false } && rigidbody.SceneObject != owner && rigidbody.SceneObject.ActiveInHierarchy)
        {
            AddReceivers(rigidbody.SceneObject.ComponentList);
        }
    }

    /// <summary>A snapshot of the listeners, so handlers may add or remove components while they run.</summary>
    private void AddReceivers(List<Component> components)
    {
        foreach (var component in components)
        {
            if ((component.Hooks & HookMask.Contacts2D) != 0)
            {
                _receivers.Add(component);
            }
        }
    }
}
