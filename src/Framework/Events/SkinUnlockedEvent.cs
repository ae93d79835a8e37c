namespace TesselHelpers;

/// <summary>Queued by the skin system when a skin is unlocked.</summary>
public sealed class SkinUnlockedEvent : BaseEvent
{
    public const uint ID = 0x7F09B6AC;

    /// <summary>Index of the skin in the skin table.</summary>
    public int skinIndex;

    /// <summary>True when a follow link unlocked the skin.</summary>
    public bool viaFollowLink;

    public SkinUnlockedEvent()
        : base(ID)
    {
    }

    public SkinUnlockedEvent(int skinIndex, bool viaFollowLink)
        : base(ID)
    {
        this.skinIndex = skinIndex;
        this.viaFollowLink = viaFollowLink;
    }
}
