using Fletch.Engine;

namespace TesselHelpers;

/// <summary>A marker for developer scenes; it has no behaviour.</summary>
public class DebugRaycaster : Component
{
}
