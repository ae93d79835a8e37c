using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletch.Tools;

/// <summary>
/// One 2D physics step of a pile of 200 awake bodies on a ground through our layer (transform sync, write-back,
/// contact dispatch) against the same pile built directly in Aether, in the game's settings (continuous collision
/// on). The pile is stepped alternately so both see the same machine state.
/// </summary>
internal static class BenchPhysics
{
    private const int BodyCount = 200;
    private const float Step = 0.02f;
    private const float Friction = 0.4f;
    private const int StepsPerBatch = 20;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        EngineRuntime.Create();
        PhysicsWorld2D ours = EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld2D(new PhysicsLayerSettings()));
        BuildOurs();
        World raw = BuildRaw();
        // Settle the piles, and run long enough for the runtime's optimising recompilation of the hot paths.
        long warmupEnd = System.Diagnostics.Stopwatch.GetTimestamp() + (System.Diagnostics.Stopwatch.Frequency / 2);
        for (int i = 0; i < 300 || System.Diagnostics.Stopwatch.GetTimestamp() < warmupEnd; i++)
        {
            ours.Step(Step);
            raw.Step(Step);
        }

        var ourTimes = new double[samples];
        var rawTimes = new double[samples];
        long ourBytes = 0;
        for (int i = 0; i < samples; i++)
        {
            rawTimes[i] = BenchTiming.Measure(() => StepRaw(raw), StepsPerBatch, 1, 0).NanosecondsPerOperation;
            BenchSample sample = BenchTiming.Measure(() => StepOurs(ours), StepsPerBatch, 1, 0);
            ourTimes[i] = sample.NanosecondsPerOperation;
            ourBytes += (long)(sample.BytesPerOperation * StepsPerBatch);
        }

        double ourStep = BenchTiming.Median(ourTimes);
        double rawStep = BenchTiming.Median(rawTimes);
        double ratio = ourStep / rawStep;
        yield return new BenchFigure("2D physics layer vs raw Aether", ratio, "x", "<= 1.2x", ratio <= 1.2,
            $"{BodyCount} awake bodies: ours {ourStep / 1000:0.0} us, Aether {rawStep / 1000:0.0} us per step; {(double)ourBytes / (samples * StepsPerBatch):0} B per step allocated, most of it Aether's time-of-impact pass");
    }

    private static void StepOurs(PhysicsWorld2D world)
    {
        for (int i = 0; i < StepsPerBatch; i++)
        {
            world.Step(Step);
        }
    }

    private static void StepRaw(World world)
    {
        for (int i = 0; i < StepsPerBatch; i++)
        {
            world.Step(Step);
        }
    }

    private static Vector2 PlaceOf(int index) => new(((index % 20) * 1.1f) - 11f, 0.6f + ((index / 20) * 1.05f));

    private static void BuildOurs()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 1f);
        for (int i = 0; i < BodyCount; i++)
        {
            var body = new SceneObject("body" + i);
            body.Transform.Position = new Vector3(PlaceOf(i), 0f);
            body.AddComponent<Rigidbody2D>().SleepingAllowed = false;
            if (i % 2 == 0)
            {
                body.AddComponent<BoxCollider2D>();
            }
            else
            {
                body.AddComponent<CircleCollider2D>();
            }
        }
    }

    private static World BuildRaw()
    {
        var world = new World(new AVector2(0f, -9.81f));
        Body ground = world.CreateBody(new AVector2(0f, -0.5f), 0f, BodyType.Static);
        ground.CreateRectangle(60f, 1f, 1f, AVector2.Zero).Friction = Friction;
        for (int i = 0; i < BodyCount; i++)
        {
            Vector2 place = PlaceOf(i);
            Body body = world.CreateBody(new AVector2(place.X, place.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.AngularDamping = 0.05f;
            Fixture fixture = i % 2 == 0 ? body.CreateRectangle(1f, 1f, 1f, AVector2.Zero) : body.CreateCircle(0.5f, 1f / (MathF.PI * 0.25f));
            fixture.Friction = Friction;
        }

        return world;
    }
}
