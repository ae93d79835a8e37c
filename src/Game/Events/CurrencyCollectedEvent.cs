using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by a collectable when it is picked up.</summary>
public sealed class CurrencyCollectedEvent : BaseEvent
{
    public const uint ID = 0x4D231C30;

    /// <summary>The CurrencyType collected.</summary>
    public int type;

    /// <summary>Amount collected.</summary>
    public long value;

    public CurrencyCollectedEvent()
        : base(ID)
    {
    }

    public CurrencyCollectedEvent(int type, long value)
        : base(ID)
    {
        this.type = type;
        this.value = value;
    }
}
