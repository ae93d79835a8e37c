/*
 * Names the sounds that code such as AudioManager2D passes to PlaySound, so callers share one
 * spelling. Because the text is the identifier, renaming a constant means changing its value too.
 */
namespace Assets.Scripts.Game;

/// <summary>Sound identifiers the game plays; each constant equals its own name.</summary>
public static class SoundNames
{
    public const string button_click = "button_click";
    public const string button_click_error = "button_click_error";
    public const string car_crash = "car_crash";
    /// <summary>
    /// AudioManager2D chooses between this and key_collected by currency type; other currencies
    /// make no sound there.
    /// </summary>
    public const string coin_collected = "coin_collected";
    public const string key_collected = "key_collected";
    /// <summary>
    /// Played on FinishTriggeredEvent, when a target is reached; level_finished follows the
    /// separate LevelFinishConditionDoneEvent.
    /// </summary>
    public const string car_parked = "car_parked";
    public const string level_finished = "level_finished";
    public const string unlock_tick = "unlock_tick";
    public const string unlock_skin = "unlock_skin";
    public const string player_get_hit = "player_get_hit";
    public const string shoot = "shoot";
    public const string arrow_hit_wall = "arrow_hit_wall";
    public const string begin_draw = "begin_draw";
    public const string drawing_loop = "drawing_loop";
    public const string scroll_view_step = "scroll_view_step";
    public const string equip_skin = "equip_skin";
    public const string toggle_option = "toggle_option";
    public const string random_gift_opened = "random_gift_opened";
    public const string headshot = "headshot";
    public const string combo = "combo";
    public const string explosion = "explosion";
    public const string chest_break = "chest_break";
}
