namespace Assets.Scripts.Game;

/// <summary>What a random gift holds.</summary>
public enum RandomGiftType
{
    Coins = 0,
    Skin = 1,
    Count = 2,
}
