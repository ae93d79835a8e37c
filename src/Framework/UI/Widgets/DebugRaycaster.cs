using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// A marker for developer scenes; it has no behaviour.
/// The game does not use it.
/// </summary>
public class DebugRaycaster : Component
{
}
