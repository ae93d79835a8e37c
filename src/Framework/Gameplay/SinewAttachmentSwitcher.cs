using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// A marker kept on character templates; it has no behaviour.
/// The game does not use it.
/// </summary>
public sealed class SinewAttachmentSwitcher : Component
{
}
