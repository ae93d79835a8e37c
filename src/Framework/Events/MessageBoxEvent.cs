namespace TesselHelpers;

/// <summary>Queued by the UI manager when a message box opens and when it closes.</summary>
public sealed class MessageBoxEvent : BaseEvent
{
    public const uint ID = 0x54E1ED73;

    /// <summary>True when the box opens, false when it closes.</summary>
    public bool isOpening;

    /// <summary>True for an error box.</summary>
    public bool isError;

    /// <summary>Bit set of MessageBoxResponse values the box offers.</summary>
    public int responseMask;

    public MessageBoxEvent()
        : base(ID)
    {
    }

    public MessageBoxEvent(bool isOpening, bool isError, int responseMask)
        : base(ID)
    {
        this.isOpening = isOpening;
        this.isError = isError;
        this.responseMask = responseMask;
    }
}
