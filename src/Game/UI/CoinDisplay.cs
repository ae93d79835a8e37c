using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>A coin label that counts along with the game's coin counter.</summary>
public class CoinDisplay : Component
{
    public Text? m_textNumCoins;

    protected override void OnActivated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (m_textNumCoins is not null && GameManager.CurrencyDisplayManager is CurrencyDisplayManager counter)
        {
            m_textNumCoins.Value = HelperFunctions.FormatIdleGameGold(counter.CurrentValue, true);
        }
    }
}
