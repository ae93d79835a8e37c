/*
 * Runs small scenes step by step and checks which contact and trigger callbacks arrive, on which
 * objects and in what order. Recorders attached by PhysicsScene.Record write into one shared
 * journal, so the order of its entries is the order of dispatch across objects. A test sets up
 * bodies, steps the simulation, compares the journal and clears it before the next phase. The
 * private components do what a recorder cannot: move a body in each step, destroy an object inside
 * a callback, and count without allocating.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class ContactCallbackTests
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// Runs before each test body, since xUnit builds the class anew per test; the journal starts
    /// empty for the same reason.
    /// </summary>
    public ContactCallbackTests() => PhysicsScene.Create();

    [Fact]
    public void A_falling_crate_reports_enter_then_stay_to_both_sides_with_normal_point_and_impact_velocity()
    {
        var ground = PhysicsScene.Ground();
        var (crate, _) = PhysicsScene.Crate("crate", new Vector2(0f, 3f));
        var groundRecorder = PhysicsScene.Record(ground, _journal);
        var crateRecorder = PhysicsScene.Record(crate, _journal);

        // Stopping at the first entry, and not after a fixed number of steps, leaves just the
        // enter pair of the landing step in the journal.
        Assert.True(PhysicsScene.RunUntil(() => _journal.Count > 0));
        Assert.Equal(["ground:enter:crate", "crate:enter:ground"], _journal);

        // Normals point from the other collider into the receiver.
        Assert.True(crateRecorder.LastNormal.Y > 0.99f, $"crate normal {crateRecorder.LastNormal}");
        Assert.True(groundRecorder.LastNormal.Y < -0.99f, $"ground normal {groundRecorder.LastNormal}");
        Assert.InRange(crateRecorder.LastPoint.Y, -0.1f, 0.1f);

        // The crate hit the ground at some speed: the ground sees the crate coming down, the crate sees the ground coming up.
        Assert.True(groundRecorder.LastRelativeVelocity.Y < -1f, $"{groundRecorder.LastRelativeVelocity}");
        Assert.True(crateRecorder.LastRelativeVelocity.Y > 1f, $"{crateRecorder.LastRelativeVelocity}");
        // The ground has no Rigidbody2D, so the crate sees null as the other body, while the
        // ground sees the crate's.
        Assert.Null(crateRecorder.LastOtherRigidbody);
        Assert.NotNull(groundRecorder.LastOtherRigidbody);

        _journal.Clear();
        PhysicsScene.Steps(1);
        Assert.Equal(["ground:stay:crate", "crate:stay:ground"], _journal);
    }

    [Fact]
    public void Exit_is_reported_when_bodies_separate_and_not_to_a_destroyed_object()
    {
        var ground = PhysicsScene.Ground();
        var (crate, body) = PhysicsScene.Crate("crate", new Vector2(0f, 0.5f));
        PhysicsScene.Record(ground, _journal);
        PhysicsScene.Record(crate, _journal);
        PhysicsScene.Steps(3);
        Assert.Contains("crate:enter:ground", _journal);

        Assert.Equal(1, Physics2D.World.ActivePairCount);
        _journal.Clear();
        body.Position = new Vector2(0f, 10f);
        PhysicsScene.Steps(1);
        Assert.Equal(["ground:exit:crate", "crate:exit:ground"], _journal);
        Assert.Equal(0, Physics2D.World.ActivePairCount);

        // Back in contact, then the crate is destroyed: only the ground hears the exit.
        body.Position = new Vector2(0f, 0.5f);
        PhysicsScene.Steps(2);
        _journal.Clear();
        // Read before the destruction: the body must leave the world at once, while the ground's
        // exit is reported only by the next step.
        var bodies = Physics2D.World.BodyCount;
        EngineObject.DestroyImmediate(crate);
        Assert.Equal(bodies - 1, Physics2D.World.BodyCount);
        PhysicsScene.Steps(1);
        Assert.Equal(["ground:exit:crate"], _journal);
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_to_the_collider_object_and_the_body_object_but_not_when_inactive()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        PhysicsScene.Record(zone, _journal);

        // The body's collider sits on a child: callbacks reach the child and the body's object.
        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(-5f, 0f, 0f);
        var body = mover.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var shape = new SceneObject("shape");
        shape.Transform.SetParent(mover.Transform, false);
        shape.AddComponent<CircleCollider2D>().Radius = 0.25f;
        PhysicsScene.Record(shape, _journal);
        PhysicsScene.Record(mover, _journal);

        body.Position = Vector2.Zero;
        PhysicsScene.Steps(1);
        // The zone names shape, the object that owns the collider, and not mover. On the moving
        // side the collider's object is told before the body's object.
        Assert.Equal(["zone:tenter:shape", "shape:tenter:zone", "mover:tenter:zone"], _journal);

        _journal.Clear();
        PhysicsScene.Steps(1);
        Assert.Equal(["zone:tstay:shape", "shape:tstay:zone", "mover:tstay:zone"], _journal);

        _journal.Clear();
        body.Position = new Vector2(5f, 0f);
        PhysicsScene.Steps(1);
        Assert.Equal(["zone:texit:shape", "shape:texit:zone", "mover:texit:zone"], _journal);

        // An inactive zone hears nothing while the mover passes its place.
        zone.SetActive(false);
        _journal.Clear();
        body.Position = Vector2.Zero;
        PhysicsScene.Steps(2);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_body_placed_by_code_every_step_stays_awake_and_keeps_meeting_walls_and_triggers()
    {
        // Like the flying arrow: no gravity, no velocity, moved by setting its position in every physics step.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(12f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>();
        PhysicsScene.Record(wall, _journal);
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(8f, 0f, 0f);
        coin.AddComponent<CircleCollider2D>().IsTrigger = true;
        PhysicsScene.Record(coin, _journal);

        var (arrow, body) = PhysicsScene.Crate("arrow", Vector2.Zero, 0.2f);
        body.GravityScale = 0f;
        var mover = arrow.AddComponent<StepMover>();
        mover.Speed = 0.05f;

        // 150 steps (3 s) before the coin: far longer than the time a resting body takes to fall asleep.
        // Resting in the air it may doze off between steps, but placing it wakes it for the next one.
        PhysicsScene.Steps(100);
        body.Sleep();
        body.Position += new Vector2(0.05f, 0f);
        Assert.True(body.IsAwake());
        // The arrow is now near x = 5.05, and 160 steps of 0.05 could carry it to about 13. That
        // is enough to pass the coin at 8 and meet the wall centred on 12.
        PhysicsScene.Steps(160);
        Assert.Contains("coin:tenter:arrow", _journal);
        Assert.Contains("wall:enter:arrow", _journal);
    }

    private sealed class StepMover : Component
    {
        public float Speed { get; set; }

        protected override void OnPhysicsStep()
        {
            var body = GetComponent<Rigidbody2D>()!;
            body.Position += new Vector2(Speed, 0f);
            // Clears what contacts added to the velocity, so that position changes stay the only
            // source of motion.
            body.Velocity = Vector2.Zero;
        }
    }

    [Fact]
    public void A_disabled_collider_leaves_contacts_and_comes_back_with_a_new_enter()
    {
        var zone = new SceneObject("zone");
        var trigger = zone.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        var (crate, body) = PhysicsScene.Crate("crate", Vector2.Zero);
        body.GravityScale = 0f;
        PhysicsScene.Record(crate, _journal);
        PhysicsScene.Steps(1);
        Assert.Equal(["crate:tenter:zone"], _journal);

        _journal.Clear();
        // Neither object moves in this test, so the exit and the later enter can come only from
        // switching the component off and on.
        trigger.Enabled = false;
        PhysicsScene.Steps(1);
        Assert.Equal(["crate:texit:zone"], _journal);

        _journal.Clear();
        trigger.Enabled = true;
        PhysicsScene.Steps(1);
        Assert.Equal(["crate:tenter:zone"], _journal);
    }

    [Fact]
    public void A_handler_that_destroys_the_other_body_does_not_break_the_dispatch()
    {
        PhysicsScene.Ground();
        var (crate, _) = PhysicsScene.Crate("crate", new Vector2(0f, 0.6f));
        // Both crates start 0.1 m above their resting height and 3 m apart. They can land in the
        // same step, after about 7 steps of 0.02 s, so this one's enter must still be delivered
        // although the first crate's handler destroys an object.
        var (other, _) = PhysicsScene.Crate("other", new Vector2(3f, 0.6f));
        crate.AddComponent<DestroyOnContact>();
        PhysicsScene.Record(other, _journal);

        PhysicsScene.Steps(10);
        Assert.True(crate.IsDestroyed);
        Assert.Contains("other:enter:ground", _journal);
    }

    private sealed class DestroyOnContact : Component
    {
        /// <summary>
        /// Destroys the object that carries this handler, not the one it hit, while the contacts
        /// are still being dispatched.
        /// </summary>
        protected override void OnContactEnter2D(Collision2D collision) => EngineObject.DestroyImmediate(SceneObject);
    }

    [Fact]
    public void A_copied_body_gets_its_own_fixtures_and_contacts()
    {
        PhysicsScene.Ground();
        var (crate, body) = PhysicsScene.Crate("crate", new Vector2(0f, 0.5f));
        body.Mass = 4f;
        PhysicsScene.Record(crate, _journal);
        PhysicsScene.Steps(2);

        var copy = EngineObject.Instantiate(crate);
        copy.Transform.Position = new Vector3(5f, 0.5f, 0f);
        var copiedBody = copy.GetComponent<Rigidbody2D>()!;
        var copiedRecorder = copy.GetComponent<ContactRecorder>()!;
        // Set on the copy so that its entries go into the shared journal under a label distinct
        // from the original's.
        copiedRecorder.Label = "copy";
        copiedRecorder.Journal = _journal;
        _journal.Clear();
        PhysicsScene.Steps(2);

        Assert.NotSame(body.Body, copiedBody.Body);
        Assert.Equal(4f, copiedBody.Mass);
        Assert.Contains("copy:enter:ground", _journal);
        Assert.Contains("crate:stay:ground", _journal);

        // Destroying the copy leaves the original's fixtures in place.
        EngineObject.DestroyImmediate(copy);
        PhysicsScene.Steps(2);
        Assert.Same(crate.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(0f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0.5f)));
    }

    [Fact]
    public void A_steady_step_with_contacts_triggers_and_callbacks_allocates_nothing()
    {
        PhysicsScene.Ground();
        var counters = new List<CountingListener>();
        for (var i = 0; i < 10; i++)
        {
            // The remainder picks the column and the integer division the row: crate 7 goes to (3,
            // 1.5), on top of crate 2 at (3, 0.5).
            var (crate, body) = PhysicsScene.Crate("crate" + i, new Vector2((i % 5) * 1.5f, 0.5f + (i / 5)));
            // Keeps the crates awake, so the measured steps still carry contacts and stay
            // callbacks.
            body.SleepingAllowed = false;
            counters.Add(crate.AddComponent<CountingListener>());
        }

        var zone = new SceneObject("zone");
        // Placed over the first column, so that counters[0] gets the trigger stays checked at the
        // end.
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var world = Physics2D.World;
        // Warm-up steps let the stacks settle and keep first-use allocations out of the
        // measurement.
        PhysicsScene.Steps(100);

        // Aether's continuous-collision pass builds vertex lists for its distance proxies on every step (its own
        // allocation, measured in the benchmarks); with that pass off, what is left is ours (sync, forces, write-back,
        // contact dispatch) and must be nothing.
        long Measure(Action step)
        {
            // Counts this thread's allocations only. The caller creates the delegate before this
            // first reading, so the lambda does not show up in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                step();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // This is a static setting shared by the Aether worlds of the process, so the finally
        // block must restore it even when the assertion fails.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        try
        {
            // One unmeasured step under the changed setting keeps its first-run costs out of the
            // count.
            world.Step(0.02f);
            Assert.Equal(0, Measure(() => world.Step(0.02f)));
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        }

        // Zero bytes would prove little if no callback had run, so both kinds must have been
        // counted.
        Assert.True(counters.Sum(c => c.Stays) > 0);
        Assert.True(counters[0].TriggerStays > 0);
    }

    /// <summary>
    /// Takes the place of ContactRecorder where allocations are measured: it only raises integers,
    /// whereas the recorder builds a string per callback.
    /// </summary>
    private sealed class CountingListener : Component
    {
        public int Stays { get; private set; }

        public int TriggerStays { get; private set; }

        protected override void OnContactStay2D(Collision2D collision) => Stays += collision.ContactCount > 0 ? 1 : 0;

        protected override void OnTriggerStay2D(Collider2D other) => TriggerStays++;
    }
}
