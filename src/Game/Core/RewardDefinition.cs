namespace Assets.Scripts.Game;

/// <summary>One daily reward: coins and/or a skin that is unlocked and equipped.</summary>
public sealed class RewardDefinition
{
    /// <summary>Coins granted; none when 0 or less.</summary>
    public int numCoins;

    /// <summary>The skin granted and equipped; none when -1.</summary>
    public int skinIndex = -1;
}
