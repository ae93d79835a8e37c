using System.Numerics;

using BenchmarkDotNet.Attributes;

using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

using nkast.Aether.Physics2D.Dynamics;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletch.Benchmarks;

/// <summary>
/// One 2D physics step of a pile of 200 resting bodies (boxes and circles, kept awake) on a ground: through our layer
/// (transform sync, gravity scale, write-back and contact dispatch) against the same
/// scene built directly in Aether (the baseline), with and without a contact listener on every body. The goal is a
/// ratio of at most 1.2 and no allocation per step.
/// Aether's continuous-collision pass allocates on its own, so the scenes also run with it switched off.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int BodyCount = 200;
    private const float Step = 0.02f;

    /// <summary>Our colliders' default friction, so both piles settle alike.</summary>
    private const float OurFriction = 0.4f;

    private PhysicsWorld2D? _world;
    private World? _raw;

    /// <summary>Aether's global switch for time-of-impact solving (bullets and dynamic-versus-static sweeps).</summary>
    [Params(true, false)]
    public bool ContinuousPhysics { get; set; }

    /// <summary>Whether every body carries a component that listens for contacts (so each step delivers callbacks).</summary>
    [Params(true, false)]
    public bool Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousPhysics;
        EngineRuntime.Create();
        _world = EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld2D(new PhysicsLayerSettings()));
        BuildOurs(Listeners);
        _raw = BuildRaw();
        for (var i = 0; i < 300; i++)
        {
            _world.Step(Step);
            _raw.Step(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw!.Step(Step);

    [Benchmark]
    public void OurPhysicsStep() => _world!.Step(Step);

    private static Vector2 PlaceOf(int index) => new(((index % 20) * 1.1f) - 11f, 0.6f + ((index / 20) * 1.05f));

    private static void BuildOurs(bool listeners)
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 1f);
        for (var i = 0; i < BodyCount; i++)
        {
            var obj = new SceneObject("body" + i);
            obj.Transform.Position = new Vector3(PlaceOf(i), 0f);
            var body = obj.AddComponent<Rigidbody2D>();
            body.SleepingAllowed = false;
            if (i % 2 == 0)
            {
                obj.AddComponent<BoxCollider2D>();
            }
            else
            {
                obj.AddComponent<CircleCollider2D>();
            }

            if (listeners)
            {
                obj.AddComponent<ContactCounter>();
            }
        }
    }

    private static World BuildRaw()
    {
        var world = new World(new AVector2(0f, -9.81f));
        var ground = world.CreateBody(new AVector2(0f, -0.5f), 0f, BodyType.Static);
        ground.CreateRectangle(60f, 1f, 1f, AVector2.Zero).Friction = OurFriction;
        for (var i = 0; i < BodyCount; i++)
        {
            var place = PlaceOf(i);
            var body = world.CreateBody(new AVector2(place.X, place.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.AngularDamping = 0.05f;
            var fixture = i % 2 == 0 ? body.CreateRectangle(1f, 1f, 1f, AVector2.Zero) : body.CreateCircle(0.5f, 1f / (MathF.PI * 0.25f));
            fixture.Friction = OurFriction;
        }

        return world;
    }

    /// <summary>A listener on every body, so each step pays for delivering stay callbacks.</summary>
    private sealed class ContactCounter : Component
    {
        public int Contacts { get; private set; }

        protected override void OnContactStay2D(Collision2D collision) => Contacts++;
    }
}
