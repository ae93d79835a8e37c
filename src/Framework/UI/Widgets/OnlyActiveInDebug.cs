using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Marks a developer-only object: it destroys its object as soon as it is created, so it never appears in the game.
/// The game does not use it.
/// </summary>
public class OnlyActiveInDebug : Component
{
    protected override void OnCreated() => DestroyImmediate(SceneObject);
}
