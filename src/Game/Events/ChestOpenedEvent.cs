using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the chest room when a chest is opened.</summary>
public sealed class ChestOpenedEvent : BaseEvent
{
    public const uint ID = 0x3FA6F9D4;

    /// <summary>Index of the opened chest.</summary>
    public int chestIndex;

    public ChestOpenedEvent()
        : base(ID)
    {
    }

    public ChestOpenedEvent(int chestIndex)
        : base(ID)
    {
        this.chestIndex = chestIndex;
    }
}
