/*
 * Checks the rules for unlocking, buying and equipping against the skin system of a SkinRig. xUnit
 * creates a new instance of the class for each test case, so each one starts with a fresh rig in
 * which skin 9 is owned and equipped and nothing has been saved. Events are queued, so a test
 * calls DeliverEvents before it looks at the event log. The expected prices come from the rig's
 * formula of 100 times the index plus one.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.Skins;

/// <summary>Unlocking, buying and equipping through the skin system and the player record.</summary>
public sealed class SkinSystemTests : IDisposable
{
    private readonly SkinRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private SkinSystem System => m_rig.System;

    private MemorySkinSaveData Save => m_rig.SaveData;

    [Fact]
    public void Create_makes_the_system_the_singleton()
    {
        Assert.Same(System, SkinSystem.Instance);
        Assert.Equal(SkinRig.SkinCount, System.SkinCount);
    }

    /// <summary>
    /// The table has indices 0 to 11, so -1 and 12 are the nearest values outside it, and 9 is the
    /// skin owned from the start.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(SkinRig.SkinCount)]
    [InlineData(9)]
    public void UnlockSkin_ignores_indices_outside_the_table_and_owned_skins(int skinIndex)
    {
        System.UnlockSkin(skinIndex);
        // Needed even though no event is expected: an event still waiting in the queue would leave
        // the log empty and go unnoticed.
        m_rig.DeliverEvents();

        Assert.Equal([9], Save.Unlocked);
        Assert.Equal(0, Save.SaveCount);
        Assert.Empty(m_rig.EventLog);
    }

    [Fact]
    public void UnlockSkin_twice_unlocks_saves_and_reports_once()
    {
        System.UnlockSkin(3);
        System.UnlockSkin(3);
        m_rig.DeliverEvents();

        // The list keeps the order of unlocking, so the new skin follows the initial 9.
        Assert.Equal([9, 3], Save.Unlocked);
        Assert.Equal(1, Save.SaveCount);
        // A log entry is the listener's name, a colon and the event ID as eight hexadecimal
        // digits.
        Assert.Equal([$"skins:{SkinUnlockedEvent.ID:X8}"], m_rig.EventLog);
        Assert.True(System.HasUnlockedSkin(3));
    }

    [Theory]
    [InlineData(3, 400, true)] // exactly the price
    [InlineData(3, 399, false)] // one coin short
    [InlineData(3, 10_000, true)]
    [InlineData(1, 200, true)] // a rewarded-ad skin: the price check ignores the flags
    [InlineData(9, 10_000, false)] // already owned
    public void CanBuySkinWithCoins_compares_the_balance_with_the_price_of_a_locked_skin(int skinIndex, long coins, bool expected)
    {
        Save.Coins = coins;

        Assert.Equal(expected, System.CanBuySkinWithCoins(skinIndex));
    }

    [Fact]
    public void BuySkin_with_exactly_the_price_pays_unlocks_saves_and_leaves_nothing()
    {
        Save.Coins = 400;

        Assert.True(System.BuySkin(3));
        m_rig.DeliverEvents();

        Assert.Equal(0, Save.Coins);
        Assert.Contains(3, Save.Unlocked);
        Assert.Equal(1, Save.SaveCount);
        Assert.Equal([$"skins:{SkinUnlockedEvent.ID:X8}"], m_rig.EventLog);
        // Buying does not equip: the skin worn before stays on.
        Assert.Equal(9, Save.Equipped);
    }

    /// <summary>
    /// Skin 9 would cost 1000, so with 5000 coins it is refused for being owned, not for its price.
    /// </summary>
    [Theory]
    [InlineData(3, 399)] // one coin short
    [InlineData(9, 5_000)] // owned
    [InlineData(-1, 5_000)]
    [InlineData(SkinRig.SkinCount, 5_000)]
    public void BuySkin_that_cannot_be_bought_changes_nothing(int skinIndex, long coins)
    {
        Save.Coins = coins;

        Assert.False(System.BuySkin(skinIndex));
        m_rig.DeliverEvents();

        Assert.Equal(coins, Save.Coins);
        Assert.Equal([9], Save.Unlocked);
        Assert.Equal(0, Save.SaveCount);
        Assert.Empty(m_rig.EventLog);
    }

    /// <summary>
    /// Skin 4 is in the table but locked, while the other two indices lie outside it.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(SkinRig.SkinCount)]
    public void EquipSkin_of_a_locked_or_unknown_skin_fails_without_an_event(int skinIndex)
    {
        Assert.False(System.EquipSkin(skinIndex));
        m_rig.DeliverEvents();

        Assert.Equal(9, Save.Equipped);
        Assert.Equal(0, Save.SaveCount);
        Assert.Empty(m_rig.EventLog);
    }

    [Fact]
    public void EquipSkin_of_an_owned_skin_sets_saves_and_reports_it()
    {
        System.UnlockSkin(2);
        m_rig.DeliverEvents();
        // Removes the entry of the unlock, so that the log below holds only what equipping sends.
        m_rig.EventLog.Clear();

        Assert.True(System.EquipSkin(2));
        m_rig.DeliverEvents();

        Assert.Equal(2, Save.Equipped);
        // One save comes from the unlock and one from equipping.
        Assert.Equal(2, Save.SaveCount);
        Assert.Equal([$"skins:{SkinEquippedEvent.ID:X8}"], m_rig.EventLog);
    }

    /// <summary>
    /// Sharing one bit is enough. In the third case the skin has only WatchRV of the two flags
    /// asked for and the answer is still true, whereas Enum.HasFlag would require both.
    /// </summary>
    [Theory]
    [InlineData(SkinFlags.BuyWithCoins, SkinFlags.BuyWithCoins, true)]
    [InlineData(SkinFlags.BuyWithCoins | SkinFlags.SpecialPopup1, SkinFlags.SpecialPopup1, true)]
    [InlineData(SkinFlags.WatchRV, SkinFlags.BuyWithCoins | SkinFlags.WatchRV, true)]
    [InlineData(SkinFlags.WatchRV, SkinFlags.SpecialPopup1, false)]
    [InlineData(SkinFlags.None, SkinFlags.BuyWithCoins, false)]
    public void HasFlag_is_true_when_any_bit_is_shared(SkinFlags flags, SkinFlags asked, bool expected) =>
        Assert.Equal(expected, new SkinData { m_flags = flags }.HasFlag(asked));
}
