/*
 * Plays the sandbox scene through one ordered scenario: settle, click the figure, cut the rope,
 * reset. The constructor loads the scene, and the test drives it through its controller and
 * advances physics by running frames. Each step starts from the state the previous one left, so
 * their order matters.
 */
using System.Numerics;

using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;
using Fletch.Engine.Skeletal;
using Fletch.Samples;

namespace Fletch.EndToEnd.Tests.Samples;

public sealed class SandboxSceneTests
{
    private readonly EngineRuntime _runtime;

    public SandboxSceneTests()
    {
        _runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = ContentLocator.Resolve(null) });
        var scene = new SandboxScene();
        _runtime.Scenes.RegisterScene(0, scene.Name, scene.Build);
        _runtime.Scenes.LoadScene(0);
    }

    /// <summary>
    /// Searches the active scene root by root and returns the first match, inactive objects
    /// included; it throws when there is none, so callers need no null check.
    /// </summary>
    private static T Find<T>()
        where T : Component
    {
        var results = new List<T>();
        foreach (var root in EngineRuntime.Current.Scenes.ActiveScene.RootObjects)
        {
            root.GetComponentsInChildren(results, includeInactive: true);
            if (results.Count > 0)
            {
                return results[0];
            }
        }

        throw new InvalidOperationException($"no {typeof(T).Name} in the sandbox");
    }

    [Fact]
    public void The_stack_settles_the_figure_falls_when_clicked_and_the_rope_cuts_and_resets()
    {
        _runtime.RunFrames(120);
        var controller = Find<SandboxScene.SandboxController>();
        var ragdoll = Find<SkeletonRagdoll2D>();
        var rope = Find<Rope2D>();
        Assert.True(ragdoll.SkeletonExists);

        // The stacked crates come to rest on the ground and on each other.
        Assert.All(controller.Crates, c => Assert.True(c.Body.Position.Y > -6.6f && c.Body.Position.Y < -2.4f, $"{c.Body.SceneObject.Name} at {c.Body.Position}"));

        controller.Click(new Vector2(0.6f, -5f));
        Assert.True(ragdoll.IsActive);
        var head = ragdoll.GetRigidbody("head")!;
        // Read before the frames run, so the drop of more than 0.5 is measured from where the head
        // was at the click.
        var headStart = head.Position;
        _runtime.RunFrames(120);
        Assert.True(head.Position.Y < headStart.Y - 0.5f, $"head {headStart} -> {head.Position}");

        var load = rope.Load!;
        // The link may have moved while the frames ran, so the click aims at its current position.
        var link = rope.LinkBodies[6].Position;
        controller.Click(link);
        Assert.Single(rope.Chunks);
        _runtime.RunFrames(120);
        Assert.True(load.Position.Y < -4f, $"load at {load.Position}");

        controller.ResetAll();
        Assert.False(ragdoll.IsActive);
        Assert.Empty(rope.Chunks);
        _runtime.RunFrames(60);
        // The load was below -4 after the cut; being above 0 after 60 more frames shows the reset
        // rope holds it again.
        Assert.True(load.Position.Y > 0f, $"load at {load.Position}");
    }
}
