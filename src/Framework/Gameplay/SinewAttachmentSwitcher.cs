using Fletch.Engine;

namespace TesselHelpers;

/// <summary>A marker kept on character templates; it has no behaviour.</summary>
public sealed class SinewAttachmentSwitcher : Component
{
}
