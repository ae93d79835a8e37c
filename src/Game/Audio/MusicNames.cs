namespace Assets.Scripts.Game;

/// <summary>Music track identifiers; each constant equals its own name.</summary>
public static class MusicNames
{
    public const string bgm_main_menu = "bgm_main_menu";
    public const string bgm_ingame = "bgm_ingame";
}
