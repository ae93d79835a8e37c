namespace TesselHelpers;

/// <summary>Queued by a message box button when it is clicked.</summary>
public sealed class UIMessageBoxClickedEvent : BaseEvent
{
    public const uint ID = 0xE28E1582;

    /// <summary>The MessageBoxResponse that was clicked (OK 1, Cancel 2, Yes 4, No 8).</summary>
    public int response;

    public UIMessageBoxClickedEvent()
        : base(ID)
    {
    }

    public UIMessageBoxClickedEvent(int response)
        : base(ID)
    {
        this.response = response;
    }
}
