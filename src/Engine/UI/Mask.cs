namespace Fletch.Engine.UI;

/// <summary>Clips the children to this object's rectangle; the object's own graphic shows unless <see cref="ShowMaskGraphic"/> is off.</summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
