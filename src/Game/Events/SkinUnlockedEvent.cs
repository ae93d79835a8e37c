using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the save data manager when a skin is unlocked.</summary>
public sealed class SkinUnlockedEvent : BaseEvent
{
    public const uint ID = 0x782D81FB;

    /// <summary>Index of the skin in the skin table.</summary>
    public int skinIndex;

    /// <summary>Where the skin came from.</summary>
    public string unlockSource = string.Empty;

    public SkinUnlockedEvent()
        : base(ID)
    {
    }

    public SkinUnlockedEvent(int skinIndex, string unlockSource)
        : base(ID)
    {
        this.skinIndex = skinIndex;
        this.unlockSource = unlockSource;
    }
}
