namespace Assets.Scripts.Game;

/// <summary>The currencies of the player record; the value is the index into its currency list.</summary>
public enum CurrencyType
{
    Coin = 0,
    Key = 1,
    Count = 2,
}
