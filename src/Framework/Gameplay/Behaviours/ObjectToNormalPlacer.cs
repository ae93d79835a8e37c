using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Placement data for designers (an object and the parent it belongs under); it has no behaviour.
/// The game does not use it.
/// </summary>
public sealed class ObjectToNormalPlacer : Component
{
    public SceneObject? m_objectToPlace;
    public Transform? m_parent;
}
