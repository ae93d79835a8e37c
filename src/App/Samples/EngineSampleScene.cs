using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Scenes;

namespace Fletch.Samples;

/// <summary>The engine's own sample: a ground, a few crates, a title, a shape that moves on a circle and a probe that follows the pointer.</summary>
public sealed class EngineSampleScene : ISampleScene
{
    public string Name => "sample";

    public string Description => "Engine sample: a few objects, a text and a moving shape.";

    public void Build(Scene scene)
    {
        var root = new SceneObject("Sample");

        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -6f, 0f);
        ground.Transform.LocalScale = new Vector3(9f, 0.5f, 1f);

        for (var i = 0; i < 3; i++)
        {
            var crate = new SceneObject($"Crate {i + 1}");
            crate.Transform.SetParent(root.Transform);
            crate.Transform.LocalPosition = new Vector3(-2.5f + i * 2.5f, -5.25f, 0f);
        }

        var title = new SceneObject("Title");
        title.Transform.SetParent(root.Transform);
        title.Transform.LocalPosition = new Vector3(0f, 6f, 0f);

        var orbiter = new SceneObject("Orbiter");
        orbiter.Transform.SetParent(root.Transform);
        orbiter.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        orbiter.AddComponent<SampleOrbit>();

        var pointer = new SceneObject("Pointer");
        pointer.Transform.SetParent(root.Transform);
        pointer.AddComponent<SamplePointerProbe>();
    }
}
