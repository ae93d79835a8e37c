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

    private double m_shownValue = double.NaN;

    private void Refresh()
    {
        // Formatted only when the count moves, so a steady label makes no garbage; grouped by the language.
        if (m_textNumCoins is not null && GameManager.CurrencyDisplayManager is CurrencyDisplayManager counter
            && (counter.CurrentValue != m_shownValue || string.IsNullOrEmpty(m_textNumCoins.Value)))
        {
            m_shownValue = counter.CurrentValue;
            LocalizedText.ShowNumber(m_textNumCoins, counter.CurrentValue);
        }
    }
}
