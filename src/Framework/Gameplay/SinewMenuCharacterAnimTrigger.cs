using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// A marker kept on menu character templates; it has no behaviour.
/// The game does not use it.
/// </summary>
public sealed class SinewMenuCharacterAnimTrigger : Component
{
}
