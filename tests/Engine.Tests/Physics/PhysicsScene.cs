/*
 * Sets up a runtime with a 2D physics world and builds the ground and crates that tests then
 * advance frame by frame. Create has to come first, since the stepping methods drive whatever
 * runtime is EngineRuntime.Current when they are called.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static EngineRuntime Create()
    {
        var runtime = EngineRuntime.Create();
        runtime.GetOrAddSystem(static () => new PhysicsWorld2D(new PhysicsLayerSettings()));
        return runtime;
    }

    public static SceneObject Ground(string name = "ground", float y = 0f, float width = 40f)
    {
        var ground = new SceneObject(name);
        // The collider is 1 high, so lowering its centre by 0.5 puts the top face exactly at y:
        // with y = 0 it spans -1 to 0.
        ground.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return ground;
    }

    public static (SceneObject Obj, Rigidbody2D Body) Crate(string name, Vector2 position, float size = 1f)
    {
        var crate = new SceneObject(name);
        crate.Transform.Position = new Vector3(position, 0f);
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return (crate, body);
    }

    public static ContactRecorder Record(SceneObject obj, List<string> journal, string? label = null)
    {
        var recorder = obj.AddComponent<ContactRecorder>();
        recorder.Journal = journal;
        recorder.Label = label ?? obj.Name;
        return recorder;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public static void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineRuntime.Current.RunFrame(0.02);
        }
    }

    /// <summary>Runs frames until the predicate holds or the frame budget is used up.</summary>
    public static bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            EngineRuntime.Current.RunFrame(0.02);
        }

        // The loop tests before each frame, so the state after the last frame still needs its own
        // check. A budget of zero runs no frame and just reports the predicate.
        return done();
    }
}
