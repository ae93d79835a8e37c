using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The framework's coin counter as the game manager feeds it (the balance at start, then every coin change).</summary>
public class GameCurrencyDisplayManager : CurrencyDisplayManager, ICurrencyDisplay
{
    void ICurrencyDisplay.OnCurrencyAdded(long newAmount, long amountAdded, float delay) =>
        OnCurrencyAdded(new CurrencyDisplayEventData(newAmount, amountAdded, delay));
}
