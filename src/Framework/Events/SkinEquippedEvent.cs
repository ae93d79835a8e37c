namespace TesselHelpers;

/// <summary>Queued by the skin system when a skin is equipped.</summary>
public sealed class SkinEquippedEvent : BaseEvent
{
    public const uint ID = 0x93E3233C;

    /// <summary>Index of the skin in the skin table.</summary>
    public int skinIndex;

    public SkinEquippedEvent()
        : base(ID)
    {
    }

    public SkinEquippedEvent(int skinIndex)
        : base(ID)
    {
        this.skinIndex = skinIndex;
    }
}
