/*
 * A coin label is wired to a currency counter installed in the game manager, then one added amount
 * is followed from the old value to the new one over time.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Game.Tests.Core;
using TesselHelpers;

namespace Fletch.Game.Tests.UI;

/// <summary>The game's coin counter as the game manager feeds it, and a coin label counting along.</summary>
public sealed class CoinDisplayTests : IDisposable
{
    private readonly GameRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void The_label_follows_the_counter_fed_through_the_game_managers_interface()
    {
        GameManager game = m_rig.StartGame();
        var owner = new SceneObject("Counter");
        GameCurrencyDisplayManager counter = owner.AddComponent<GameCurrencyDisplayManager>();
        counter.m_flyerSpawnEnabled = false;
        game.m_currencyDisplayManager = counter;
        ICurrencyDisplay display = counter;
        display.Create(1250);

        var labelObject = new SceneObject("Coins", isRect: true);
        // Kept inactive until the text reference is set, so the component already has its label
        // when it first becomes active.
        labelObject.SetActive(false);
        Text label = labelObject.AddComponent<Text>();
        labelObject.AddComponent<CoinDisplay>().m_textNumCoins = label;
        labelObject.SetActive(true);
        Assert.Equal("1,250", label.Value);

        display.OnCurrencyAdded(1300, 50, 0.5f);
        // The label lags behind the call: it is unchanged after 1.4 s and must have arrived by 2.6
        // s.
        m_rig.RunSeconds(1.4);
        Assert.Equal("1,250", label.Value);

        m_rig.RunSeconds(1.2);
        Assert.Equal("1,300", label.Value);
        Assert.Equal(1300, counter.CurrentValue);
    }
}
