using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>An item a slot machine column can show.</summary>
public interface ISlotItem
{
    Sprite? GetIcon();
}
