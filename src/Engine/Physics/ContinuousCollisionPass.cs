/*
 * Finds the earliest impact among the world's contacts, moves the two bodies to that moment,
 * solves a small island over the rest of the step, and repeats until no impact is left before the
 * step's end. Run guards and locks the world, and Solve holds the loop, using FillProxy for the
 * swept shapes and AddTouchingNeighbours to widen the island. Times are fractions of the step,
 * from 0 at its start to 1 at its end. Progress is kept in Aether's own bodies and contacts,
 * reached through the accessors at the end of the class, so cached impact times must be dropped
 * whenever a body moves.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Fletch.Engine.Physics;

/// <summary>
/// Aether's continuous collision pass (its time-of-impact sub-stepping), run right after <see cref="World.Step(float)"/>
/// with the same order of work and the same arithmetic, so bodies end every step exactly where Aether's own pass puts
/// them. Aether's pass makes two new distance proxies, each with a new vertex array, for every contact it sweeps in
/// every step; this one fills arrays it keeps. Aether's own pass is left with nothing to do: every body of a world that
/// uses this pass carries <see cref="Body.IgnoreCCD"/>, and this pass reads every body as taking part.
/// </summary>
internal sealed class ContinuousCollisionPass
{
    // Aether's limits for one sub-step island and for the sweeps of one contact in one step.
    private const int IslandBodyCapacity = 64;
    private const int IslandContactCapacity = 32;
    /// <summary>
    /// Compared with "greater than", so a contact passes with counts 0 to 8 and is left out once it
    /// has led nine sub-steps. This bounds the loop when a contact keeps colliding.
    /// </summary>
    private const int MaxSweepsPerContact = 8;
    /// <summary>
    /// An earliest impact later than this fraction ends the pass. It also keeps the remaining time
    /// above zero, which Solve divides by.
    /// </summary>
    private const float CompleteStep = 0.9999988f;

    private readonly World _world;
    /// <summary>
    /// One object is refilled for every sweep, so its contents are valid only until the next
    /// contact is examined.
    /// </summary>
    private readonly TOIInput _input = new();

    // Proxy vertex arrays by vertex count: a proxy's array is exactly as long as its shape has points, as Aether's is.
    private Vector2[][] _verticesA = new Vector2[Settings.MaxPolygonVertices + 1][];
    /// <summary>
    /// Side B needs its own arrays: two boxes both ask for four vertices, and with one pool the
    /// second shape would overwrite the first.
    /// </summary>
    private Vector2[][] _verticesB = new Vector2[Settings.MaxPolygonVertices + 1][];

    public ContinuousCollisionPass(World world) => _world = world;

    /// <summary>Runs the pass for a step of <paramref name="dt"/> seconds taken with Aether's default iterations.</summary>
    public void Run(float dt)
    {
        // A zero or negative step has nothing to sweep, and leaving here also keeps 1 / dt below
        // from dividing by zero.
        if (!_world.Enabled || !Settings.ContinuousPhysics || dt <= 0f)
        {
            return;
        }

        var step = new TimeStep { Dt = dt, InvDt = 1f / dt, PositionIterations = Settings.PositionIterations, VelocityIterations = Settings.VelocityIterations, WarmStarting = true };
        // Marks the world as being stepped while contacts are updated and bodies moved. The
        // finally block clears the mark even when a contact handler throws, so the world does not
        // stay locked.
        SetLocked(_world, true);
        try
        {
            Solve(ref step);
        }
        finally
        {
            SetLocked(_world, false);
        }
    }

    private void Solve(ref TimeStep step)
    {
        var island = _world.Island;
        var contacts = _world.ContactManager;
        var head = contacts.ContactList;
        island.Reset(IslandBodyCapacity, IslandContactCapacity, 0, contacts);
        // A finished earlier pass leaves sweep positions and impact times that mean nothing for
        // this step, so they are reset: bodies start at 0, and contacts have no cached impact and
        // a count of zero.
        if (StepComplete(_world))
        {
            var bodies = _world.BodyList;
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                InIsland(body) = false;
                SweepOf(body).Alpha0 = 0f;
            }

            // The contact list is a ring with a sentinel: head itself is no contact, and reaching
            // it again ends the walk. An empty list has head.Next equal to head.
            for (var c = head.Next; c != head; c = c.Next)
            {
                SetIslandFlag(c, false);
                SetToiFlag(c, false);
                ToiCount(c) = 0;
                Toi(c) = 1f;
            }
        }

        var subStep = default(TimeStep);
        while (true)
        {
            // Each round searches for the one earliest impact. Starting at 1 with a strict
            // comparison means that contacts without an impact are not chosen, and that on a tie
            // the one found first wins.
            Contact? minContact = null;
            var minAlpha = 1f;
            for (var c = head.Next; c != head; c = c.Next)
            {
                if (!c.Enabled || ToiCount(c) > MaxSweepsPerContact)
                {
                    continue;
                }

                float alpha;
                // An impact time computed in an earlier round still holds while the flag is set;
                // the flag is cleared below once a body of the contact has been moved.
                if (GetToiFlag(c))
                {
                    alpha = Toi(c);
                }
                else
                {
                    var fixtureA = c.FixtureA;
                    var fixtureB = c.FixtureB;
                    if (fixtureA.IsSensor || fixtureB.IsSensor)
                    {
                        continue;
                    }

                    var bodyA = fixtureA.Body;
                    var bodyB = fixtureB.Body;
                    var typeA = bodyA.BodyType;
                    var typeB = bodyB.BodyType;
                    var activeA = bodyA.Awake && typeA != BodyType.Static;
                    var activeB = bodyB.Awake && typeB != BodyType.Static;
                    // At least one side must be awake and able to move, otherwise the gap between
                    // them cannot change.
                    if (!activeA && !activeB)
                    {
                        continue;
                    }

                    // Every body takes part (see the class summary), so a pair is swept when one is a bullet or not dynamic.
                    var collideA = bodyA.IsBullet || typeA != BodyType.Dynamic;
                    var collideB = bodyB.IsBullet || typeB != BodyType.Dynamic;
                    if (!collideA && !collideB)
                    {
                        continue;
                    }

                    // Taken by reference because Advance must alter the body's own sweep, not a
                    // copy.
                    ref var sweepA = ref SweepOf(bodyA);
                    ref var sweepB = ref SweepOf(bodyB);
                    // Both sweeps must start at the same moment before they can be compared. If A
                    // was already moved to 0.25 by a sub-step and B is still at 0, B is advanced
                    // to 0.25 and alpha0 becomes 0.25.
                    var alpha0 = sweepA.Alpha0;
                    if (sweepA.Alpha0 < sweepB.Alpha0)
                    {
                        alpha0 = sweepB.Alpha0;
                        sweepA.Advance(alpha0);
                    }
                    else if (sweepB.Alpha0 < sweepA.Alpha0)
                    {
                        alpha0 = sweepA.Alpha0;
                        sweepB.Advance(alpha0);
                    }

                    FillProxy(ref _input.ProxyA, fixtureA.Shape, c.ChildIndexA, ref _verticesA);
                    FillProxy(ref _input.ProxyB, fixtureB.Shape, c.ChildIndexB, ref _verticesB);
                    _input.SweepA = sweepA;
                    _input.SweepB = sweepB;
                    _input.TMax = 1f;
                    // A readonly field cannot be passed by ref, so a local referring to the same
                    // object is passed instead.
                    var input = _input;
                    TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
                    var t = output.T;
                    // T is a fraction of what remains after alpha0, so it is scaled back to the
                    // whole step: alpha0 0.25 and T 0.5 give 0.25 + 0.75 * 0.5 = 0.625. Outcomes
                    // other than Touching count as no impact, which is 1.
                    alpha = output.State == TOIOutputState.Touching ? Math.Min(alpha0 + ((1f - alpha0) * t), 1f) : 1f;
                    Toi(c) = alpha;
                    SetToiFlag(c, true);
                }

                if (alpha < minAlpha)
                {
                    minContact = c;
                    minAlpha = alpha;
                }
            }

            if (minContact is null || CompleteStep < minAlpha)
            {
                break;
            }

            var body1 = minContact.FixtureA.Body;
            var body2 = minContact.FixtureB.Body;
            // Copies of the sweeps from before the move, needed to undo it if the contact turns
            // out not to touch.
            var backup1 = SweepOf(body1);
            var backup2 = SweepOf(body2);
            Advance(body1, minAlpha);
            Advance(body2, minAlpha);
            // Evaluates the contact at the impact position; this decides IsTouching, and a handler
            // may disable the contact. The move above has to come first.
            Update(minContact, contacts);
            SetToiFlag(minContact, false);
            ToiCount(minContact)++;
            if (!minContact.Enabled || !minContact.IsTouching)
            {
                // Disabling the contact makes the next search pass over it instead of picking the
                // same impact again. Transforms are derived from the sweeps, so they are
                // recomputed after the sweeps are put back.
                minContact.Enabled = false;
                SweepOf(body1) = backup1;
                SweepOf(body2) = backup2;
                SynchronizeTransform(body1);
                SynchronizeTransform(body2);
                continue;
            }

            body1.Awake = true;
            body2.Awake = true;
            // The bodies go in before the solver call because adding a body assigns the island
            // index that is read there. The flags stop AddTouchingNeighbours from adding these
            // bodies or this contact twice.
            island.Clear();
            island.Add(body1);
            island.Add(body2);
            island.Add(minContact);
            InIsland(body1) = true;
            InIsland(body2) = true;
            SetIslandFlag(minContact, true);
            AddTouchingNeighbours(island, contacts, body1, minAlpha);
            AddTouchingNeighbours(island, contacts, body2, minAlpha);

            subStep.PositionIterations = Settings.TOIPositionIterations;
            subStep.VelocityIterations = Settings.TOIVelocityIterations;
            // Only the time after the impact is solved: an impact at 0.75 of a 0.02 s step leaves
            // 0.005 s, with an inverse of 200.
            subStep.Dt = (1f - minAlpha) * step.Dt;
            subStep.InvDt = 1f / subStep.Dt;
            subStep.DtRatio = 1f;
            subStep.WarmStarting = false;
            SolveIsland(island, ref subStep, IslandIndex(body1), IslandIndex(body2));
            for (var k = 0; k < island.BodyCount; k++)
            {
                var body = island.Bodies[k];
                InIsland(body) = false;
                // Dynamic bodies were moved by the solver, so their fixtures are brought up to
                // date in the broad phase and the cached impact times of their contacts are
                // dropped. The other bodies only lose their island mark.
                if (body.BodyType == BodyType.Dynamic)
                {
                    SynchronizeFixtures(body);
                    for (var edge = body.ContactList; edge != null; edge = edge.Next)
                    {
                        SetToiFlag(edge.Contact, false);
                        SetIslandFlag(edge.Contact, false);
                    }
                }
            }

            // Must follow the fixture update, since new pairs are found from the moved bounds. The
            // next round searches them too.
            FindNewContacts(contacts);
        }

        // Tells the next run that the stored state is used up and has to be reset.
        StepComplete(_world) = true;
    }

    /// <summary>Brings the touching contacts of a dynamic body (with static or bullet bodies) into the sub-step island.</summary>
    private static void AddTouchingNeighbours(Island island, ContactManager contacts, Body body, float minAlpha)
    {
        // Only dynamic bodies pull in neighbours, and the search goes one contact deep: bodies
        // added here do not bring in their own contacts.
        if (body.BodyType != BodyType.Dynamic)
        {
            return;
        }

        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            // With the island full the remaining neighbours are left out of this sub-step, as
            // adding more would overrun its fixed arrays.
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity)
            {
                break;
            }

            if (GetIslandFlag(contact))
            {
                continue;
            }

            var other = edge.Other;
            // Two ordinary dynamic bodies are not joined here; one of the pair must be a bullet or
            // not dynamic. Sensors give no collision response, so they stay out.
            if ((other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
            {
                continue;
            }

            // A body already in the island stands at minAlpha, so only a newcomer is advanced. The
            // backup is taken first so that a contact that fails the test below leaves the body
            // where it was.
            var backup = SweepOf(other);
            if (!InIsland(other))
            {
                Advance(other, minAlpha);
            }

            Update(contact, contacts);
            if (!contact.Enabled || !contact.IsTouching)
            {
                SweepOf(other) = backup;
                SynchronizeTransform(other);
                continue;
            }

            SetIslandFlag(contact, true);
            island.Add(contact);
            // One body can touch through several contacts; each contact is added, but the body
            // only once. Static bodies join without being woken.
            if (!InIsland(other))
            {
                InIsland(other) = true;
                if (other.BodyType != BodyType.Static)
                {
                    other.Awake = true;
                }

                island.Add(other);
            }
        }
    }

    /// <summary>What Aether's distance proxy constructor writes, into an array kept for the shape's vertex count.</summary>
    private static void FillProxy(ref DistanceProxy proxy, Shape shape, int childIndex, ref Vector2[][] pool)
    {
        Vector2[] vertices;
        float radius;
        switch (shape.ShapeType)
        {
            case ShapeType.Circle:
                var circle = (CircleShape)shape;
                vertices = Rent(ref pool, 1);
                vertices[0] = circle.Position;
                radius = circle.Radius;
                break;
            case ShapeType.Polygon:
                var polygon = (PolygonShape)shape;
                vertices = Rent(ref pool, polygon.Vertices.Count);
                for (var i = 0; i < vertices.Length; i++)
                {
                    vertices[i] = polygon.Vertices[i];
                }

                radius = polygon.Radius;
                break;
            case ShapeType.Chain:
                var chain = (ChainShape)shape;
                vertices = Rent(ref pool, 2);
                vertices[0] = chain.Vertices[childIndex];
                // The last child of a chain wraps to the first vertex: with 4 vertices, child 3
                // runs from vertex 3 to vertex 0.
                vertices[1] = childIndex + 1 < chain.Vertices.Count ? chain.Vertices[childIndex + 1] : chain.Vertices[0];
                radius = chain.Radius;
                break;
            case ShapeType.Edge:
                var edge = (EdgeShape)shape;
                vertices = Rent(ref pool, 2);
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                radius = edge.Radius;
                break;
            // Other shape types get a proxy with no vertices and no radius.
            default:
                vertices = [];
                radius = 0f;
                break;
        }

        ProxyVertices(ref proxy) = vertices;
        ProxyRadius(ref proxy) = radius;
    }

    /// <summary>
    /// Gives the pool's single array of exactly this length, with old contents the caller must
    /// overwrite; asking again for the same count returns the same array. The pool grows on demand
    /// and keeps its arrays: a pool of length 9 asked for 12 becomes 13 long.
    /// </summary>
    private static Vector2[] Rent(ref Vector2[][] pool, int count)
    {
        if (count >= pool.Length)
        {
            Array.Resize(ref pool, count + 1);
        }

        return pool[count] ??= new Vector2[count];
    }

    /// <summary>The layout of Aether's internal time step, handed to its island solver by reference.</summary>
    private struct TimeStep
    {
        /// <summary>
        /// Aether's solver reads this memory as its own struct, so field order and types are part
        /// of the contract. CreateIslandSolver compares the types in order, not the names, so the
        /// order of the three floats must be kept by hand.
        /// </summary>
        public float Dt;
        public float DtRatio;
        public float InvDt;
        public int PositionIterations;
        public int VelocityIterations;
        public bool WarmStarting;
    }

    private delegate void IslandSolver(Island island, ref TimeStep subStep, int toiIndexA, int toiIndexB);

    // Aether's island solver for a sub-step takes its internal time step by reference, which an unsafe accessor cannot
    // name; a small method made once in Aether's module passes ours, after checking that the two layouts agree.
    private static readonly IslandSolver SolveIsland = CreateIslandSolver();

    /// <summary>
    /// Runs once, when the static field is initialised. A mismatch throws there, so the failure
    /// surfaces as a type initialisation error rather than as corrupted memory in the solver.
    /// </summary>
    private static IslandSolver CreateIslandSolver()
    {
        var target = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(nameof(Island), "SolveTOI");
        var parameters = target.GetParameters();
        // The parameter is by reference; its element type is the struct itself.
        var theirs = parameters[0].ParameterType.GetElementType()!;
        var theirFields = theirs.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var ourFields = typeof(TimeStep).GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Reflection promises no order for fields, so both lists are sorted by metadata token,
        // which follows declaration order within a type.
        Array.Sort(theirFields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        Array.Sort(ourFields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        if (parameters.Length != 3 || !theirs.IsValueType || theirFields.Length != ourFields.Length ||
            !theirFields.Select(static f => f.FieldType).SequenceEqual(ourFields.Select(static f => f.FieldType)))
        {
            throw new MissingMethodException($"Aether's Island.SolveTOI or its time step changed shape ({theirs.FullName}).");
        }

        // Owned by Aether's module and created with skipVisibility, so it may call the non-public
        // method.
        var method = new DynamicMethod(
            "SolveTimeOfImpactIsland",
            null,
            [typeof(Island), typeof(TimeStep).MakeByRefType(), typeof(int), typeof(int)],
            typeof(Island).Module,
            skipVisibility: true);
        var il = method.GetILGenerator();
        // Loads the island as the instance, then the other three arguments, and calls the solver.
        // The reference is handed on untouched, so the solver works on the caller's struct and
        // nothing is copied.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldarg_3);
        il.Emit(OpCodes.Call, target);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<IslandSolver>();
    }

    /// <summary>
    /// These accessors bind to Aether's non-public members by exact name and signature when first
    /// called, so a renamed member fails at run time and not in the build. Those returning ref give
    /// the field itself, so assigning to the call writes into the object.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    private static extern ref bool StepComplete(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    /// <summary>
    /// Meaningful only after the body was added to the current island.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandIndex")]
    private static extern int IslandIndex(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contactManager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ToiCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float Toi(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool GetToiFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetToiFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool GetIslandFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(Contact contact, ContactManager contactManager);

    /// <summary>
    /// The proxy is a struct, so it is taken by reference; otherwise the write would land in a
    /// copy.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref Vector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);
}
