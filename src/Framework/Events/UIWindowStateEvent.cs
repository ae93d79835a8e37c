namespace TesselHelpers;

/// <summary>Sent at once by every window when it opens and when it starts closing.</summary>
public sealed class UIWindowStateEvent : BaseEvent
{
    public const uint ID = 0xE2F1E7C0;

    /// <summary>True when the window opens, false when it starts closing.</summary>
    public bool isOpening;

    /// <summary>Whether the window wants its opening and closing sounds.</summary>
    public bool soundsEnabled;

    /// <summary>Name of the window's scene object.</summary>
    public string windowName = string.Empty;

    public UIWindowStateEvent()
        : base(ID)
    {
    }

    public UIWindowStateEvent(bool isOpening, bool soundsEnabled, string windowName)
        : base(ID)
    {
        this.isOpening = isOpening;
        this.soundsEnabled = soundsEnabled;
        this.windowName = windowName;
    }
}
