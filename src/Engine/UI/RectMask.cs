namespace Fletch.Engine.UI;

/// <summary>Clips this object's graphics and its children to its rectangle (pointer events too).</summary>
public sealed class RectMask : Component
{
}
