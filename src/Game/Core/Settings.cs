namespace Assets.Scripts.Game;

/// <summary>The player's settings, stored in the player record.</summary>
public sealed class Settings
{
    public bool sfxOn = true;
    public bool musicOn = true;
    public bool vibration = true;

    /// <summary>Engine quality level; the settings switch writes 1 (high) or 0 (low).</summary>
    public int graphicsQuality;
}
