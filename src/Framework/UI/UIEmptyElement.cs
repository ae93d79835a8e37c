namespace TesselHelpers;

/// <summary>An element without behaviour of its own, such as the black background behind pop-ups.</summary>
public class UIEmptyElement : UIElement
{
}
