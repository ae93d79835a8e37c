using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the save data manager when a currency amount changes.</summary>
public sealed class CurrencyUpdateEvent : BaseEvent
{
    public const uint ID = 0x2546B5D3;

    /// <summary>The CurrencyType that changed.</summary>
    public int type;

    /// <summary>New amount.</summary>
    public long value;

    /// <summary>Amount before the change.</summary>
    public long oldValue;

    /// <summary>Seconds the display waits before it shows the change.</summary>
    public float delay;

    public CurrencyUpdateEvent()
        : base(ID)
    {
    }

    public CurrencyUpdateEvent(int type, long value, long oldValue, float delay)
        : base(ID)
    {
        this.type = type;
        this.value = value;
        this.oldValue = oldValue;
        this.delay = delay;
    }

    /// <summary>The change of the amount: <see cref="value"/> minus <see cref="oldValue"/>.</summary>
    public long ValueDiff => value - oldValue;
}
