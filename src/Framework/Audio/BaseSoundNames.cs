/*
 * Keys looked up by exact, case-sensitive match against the m_ID of the sound table's rows;
 * PlaySound silently does nothing for a key without a row.
 */
namespace TesselHelpers;

/// <summary>Sound identifiers the framework itself plays; each constant equals its own name.</summary>
public static class BaseSoundNames
{
    public const string open_messagebox_error = "open_messagebox_error";
    public const string open_messagebox_info = "open_messagebox_info";
    public const string open_window = "open_window";
    /// <summary>
    /// Also played when an ad closes, where it may wait up to one second for effects to be allowed.
    /// </summary>
    public const string close_window_or_messagebox = "close_window_or_messagebox";
    public const string button_click = "button_click";
    public const string button_click_error = "button_click_error";
    public const string toggle = "toggle";
    public const string button_click_release = "button_click_release";
    public const string skin_unlock = "skin_unlock";
    public const string skin_equip = "skin_equip";
}
