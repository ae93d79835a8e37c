using Fletch.Engine;

namespace TesselHelpers;

/// <summary>A marker kept on menu character templates; it has no behaviour.</summary>
public sealed class SinewMenuCharacterAnimTrigger : Component
{
}
