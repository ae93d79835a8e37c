namespace Assets.Scripts.Game;

/// <summary>Index into <see cref="GameConstants.AdUnitIds"/>: the ad id the ad manager works with.</summary>
public enum GameAdIds
{
    rewarded = 0,
    unrewarded = 1,
}
