using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Hides its object's mesh renderer when it starts (a helper mesh seen only while editing).
/// The game does not use it.
/// </summary>
public sealed class DisableMeshRenderer : Component
{
    protected override void OnStarted() => GetComponent<MeshRenderer>()?.Enabled = false;
}
