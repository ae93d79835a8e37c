namespace Assets.Scripts.Game;

/// <summary>The counts of the current level that app events report; the level manager provides them.</summary>
public interface ILevelProgress
{
    /// <summary>Resets since the level started, less the number of arrows.</summary>
    int FailCount { get; }

    int TotalCoinsInLevel { get; }

    int TotalKeysInLevel { get; }

    /// <summary>The amount of a currency collected since the last reset; with the fixed level coins when asked.</summary>
    int GetCollectedCurrency(int currencyType, bool withRatingCoins);
}
