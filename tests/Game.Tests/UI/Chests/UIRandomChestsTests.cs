/*
 * Each test opens the chest room through the rig, taps chests and buttons, and checks the key and
 * coin balances, the raised events, the close timer and often the save file read back from disk.
 * What is in the record decides what the room holds: opening it tops up the keys and deals the
 * rewards, so keys, owned skins and coin values have to be set before the Open call. Event
 * recorders likewise have to be attached before the action they watch. Most tests first mark the
 * winnable skins as owned, which leaves only coins in the chests and makes the sums predictable.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Game.Tests.UI.Rewards;
using TesselHelpers;
using SkinUnlockedEvent = Assets.Scripts.Game.SkinUnlockedEvent;

namespace Fletch.Game.Tests.UI.Chests;

/// <summary>The chest room from its shipped template over the real main scene, played with pointer presses.</summary>
public sealed class UIRandomChestsTests : IDisposable
{
    private const string TemplateId = "templates/ui/Wnd_RandomChests";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the keys, skins
    /// or files of another.
    /// </summary>
    private readonly RewardWindowsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private long Keys => m_rig.Save.GetCurrency((int)CurrencyType.Key);

    private long Coins => m_rig.Save.GetCurrency((int)CurrencyType.Coin);

    /// <summary>
    /// Writes the record's entry directly, so the balance is exactly the given number and not an
    /// amount added to it.
    /// </summary>
    private void SetKeys(long keys) => m_rig.Save.Data.m_currencies[(int)CurrencyType.Key] = keys;

    /// <summary>
    /// Counts lit icons, not keys: a balance above the number of icons still gives no more than
    /// m_keys.Length.
    /// </summary>
    private static int ShownKeyIcons(UIRandomChests room) => room.m_keys.Count(key => key.ActiveSelf);

    /// <summary>Every skin that can be won in the chest room is owned already: all chests hold coins.</summary>
    private void UnlockAllChestSkins()
    {
        // Must run before the room is opened, because the rewards are already dealt when Open
        // returns.
        foreach (int skin in m_rig.Save.GetLockedSkinIndices((int)SkinFlags.SpecialPopup1))
        {
            m_rig.Save.Data.m_unlockedSkinIndices.Add(skin);
        }
    }

    /// <summary>
    /// The top-up is a floor, not a gift of three: 2 keys become 3, while 5 stay 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(5, 5)]
    public void Entering_tops_the_keys_up_to_three_in_the_record_without_an_event(long keysBefore, long keysInRoom)
    {
        SetKeys(keysBefore);
        // Attached after SetKeys and before Open, so the list can only hold updates raised by the
        // opening itself.
        List<BaseEvent> updates = m_rig.Record(CurrencyUpdateEvent.ID);

        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);

        Assert.Equal(keysInRoom, Keys);
        Assert.Equal(Math.Min(keysInRoom, room.m_keys.Length), ShownKeyIcons(room));
        Assert.Empty(updates);
        // Entering changes the record in memory only; the save file does not exist until something
        // later writes it.
        Assert.False(File.Exists(m_rig.Save.FilePath));
        Assert.Equal(1, m_rig.Game.PauseCount);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Three_keys_open_three_chests_then_the_get_keys_button_and_later_the_close_button_appear()
    {
        UnlockAllChestSkins();
        // No keys are set here: the top-up on entering leaves three, which the three taps below
        // use up.
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);
        List<BaseEvent> opened = m_rig.Record(ChestOpenedEvent.ID);
        // Read before the first tap, so that the final balance can be checked as this amount plus
        // the three rewards.
        long coinsBefore = Coins;
        var chests = room.m_chestElements;

        m_rig.Tap(chests[0]);
        m_rig.Tap(chests[4]);
        m_rig.Tap(chests[8]);

        Assert.Equal(0, Keys);
        Assert.Equal(0, ShownKeyIcons(room));
        Assert.Equal([0, 4, 8], room.OpenedChestIndices);
        Assert.All(new[] { 0, 4, 8 }, i => Assert.True(chests[i].Opened));
        Assert.Equal([0, 4, 8], opened.Cast<ChestOpenedEvent>().Select(e => e.chestIndex));
        long won = chests[0].NumCoinsReward + chests[4].NumCoinsReward + chests[8].NumCoinsReward;
        Assert.Equal(coinsBefore + won, Coins);
        // Reads the file back to prove that both the won coins and the spent keys were written,
        // not just changed in memory.
        SaveData saved = m_rig.ReadSaveFile();
        Assert.Equal(coinsBefore + won, saved.m_currencies[(int)CurrencyType.Coin]);
        Assert.Equal(0, saved.m_currencies[(int)CurrencyType.Key]);

        // No key left: a fourth chest stays shut, the ad for keys is offered.
        m_rig.Tap(chests[1]);
        Assert.False(chests[1].Opened);
        Assert.Equal(3, opened.Count);
        Assert.True(room.m_buttonGetKeys!.SceneObject.ActiveSelf);

        // The close button waits 5 s, fades in over 1 s, and only then takes presses.
        Button close = room.m_buttonClose!;
        // Steps along the 5 s wait and 1 s fade: 4.5 s is still waiting, 5.5 s is about halfway
        // through the fade, and 6.2 s is past its end at 6 s. The room holds Time.TimeScale at 0,
        // so this timer has to advance on unscaled time.
        m_rig.RunSeconds(4.5);
        Assert.False(close.Interactable);
        Assert.Equal(0f, close.GetComponent<Image>()!.Color.A);
        m_rig.RunSeconds(1.0);
        Assert.True(room.CloseTimerIsLerping);
        Assert.InRange(close.GetComponent<Image>()!.Color.A, 0.05f, 0.95f);
        m_rig.RunSeconds(0.7);
        Assert.True(close.Interactable);

        m_rig.Tap(close);
        // Closing takes some frames; only then are the pause released and the time scale back at
        // 1.
        m_rig.Frames(30);
        Assert.False(room.SceneObject.ActiveSelf);
        Assert.Equal(0, m_rig.Game.PauseCount);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_close_wait_does_not_start_while_keys_remain_but_does_once_every_chest_is_open()
    {
        UnlockAllChestSkins();
        // Nine chests cost nine keys, so 12 leaves 4 keys after the eighth chest and 3 after the
        // ninth. The keys therefore never run out, and only the last chest can start the wait.
        SetKeys(12);
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);

        for (int i = 0; i < 8; i++)
        {
            m_rig.Tap(room.m_chestElements[i]);
        }

        // 7 s is longer than the whole wait and fade, so a timer started too early would have
        // shown the button by now.
        m_rig.RunSeconds(7);
        Assert.Equal(TimerState.Disabled, room.CloseAppearTimer.State);
        Assert.False(room.m_buttonClose!.Interactable);

        m_rig.Tap(room.m_chestElements[8]);
        Assert.Equal(3, Keys);
        // Just over the 6 s of wait and fade, counted from the ninth chest.
        m_rig.RunSeconds(6.2);
        Assert.True(room.m_buttonClose.Interactable);
        Assert.False(room.m_buttonGetKeys!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_as_many_coin_values_as_chests_each_value_is_used_once_and_no_prize_is_shown()
    {
        UnlockAllChestSkins();
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);

        int[] configured = GameManager.Data.m_chestRewardCoinValues;
        // The comparison below needs equal counts: with more values than chests, some would be
        // left undealt.
        Assert.Equal(room.m_chestElements.Length, configured.Length);
        // Both sides are sorted because the order of dealing does not matter. Equal sorted lists
        // mean that each value was dealt exactly as often as it is configured, repeated values
        // included.
        Assert.Equal(configured.Order(), room.m_chestElements.Select(chest => chest.NumCoinsReward).Order());
        // -1 marks a chest without a skin.
        Assert.All(room.m_chestElements, chest => Assert.Equal(-1, chest.SkinIndexReward));
        Assert.True(room.m_objAllSkinsUnlocked!.ActiveSelf);
        Assert.False(room.m_objTopPrice!.ActiveSelf);
    }

    [Fact]
    public void The_skin_chest_shows_its_skin_only_once_opened_and_unlocks_and_equips_it()
    {
        // Taken before opening, as the set the prize must come from; once won, the skin is no
        // longer locked.
        List<int> prizes = m_rig.Save.GetLockedSkinIndices((int)SkinFlags.SpecialPopup1);
        Assert.NotEmpty(prizes);
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);
        UIChestElement skinChest = Assert.Single(room.m_chestElements, chest => chest.IsSkinChest);
        Assert.Contains(skinChest.SkinIndexReward, prizes);
        Assert.Equal(0, skinChest.NumCoinsReward);
        Assert.True(room.m_objTopPrice!.ActiveSelf);
        Assert.False(room.m_objAllSkinsUnlocked!.ActiveSelf);
        Assert.Same(SkinSystem.Instance!.GetSkinData(skinChest.SkinIndexReward)!.m_icon, room.m_imgTopPrice!.Sprite);
        // Before the tap neither picture shows, though the reward's name is already filled in on
        // the hidden side.
        Assert.False(skinChest.m_objSkin!.ActiveSelf);
        Assert.False(skinChest.m_objCoin!.ActiveSelf);
        Assert.Equal(SkinSystem.Instance.GetSkinData(skinChest.SkinIndexReward)!.m_name, skinChest.m_textRewardItemName!.Value);
        List<BaseEvent> unlocked = m_rig.Record(SkinUnlockedEvent.ID);

        m_rig.Tap(skinChest);

        Assert.True(skinChest.m_objSkin.ActiveSelf);
        SkinUnlockedEvent unlock = Assert.IsType<SkinUnlockedEvent>(Assert.Single(unlocked));
        Assert.Equal((skinChest.SkinIndexReward, UIRandomChests.UnlockSource), (unlock.skinIndex, unlock.unlockSource));
        SaveData saved = m_rig.ReadSaveFile();
        Assert.Contains(skinChest.SkinIndexReward, saved.m_unlockedSkinIndices);
        // Winning also equips the skin, and the file must hold both changes.
        Assert.Equal(skinChest.SkinIndexReward, saved.m_equippedSkinIndex);
    }

    [Fact]
    public void The_rewarded_ad_for_keys_pays_three_keys_and_hides_the_close_button_again()
    {
        UnlockAllChestSkins();
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);
        // Three taps spend the three keys from the top-up, which starts the close wait.
        for (int i = 0; i < 3; i++)
        {
            m_rig.Tap(room.m_chestElements[i]);
        }

        m_rig.RunSeconds(1);
        Assert.Equal(TimerState.Running, room.CloseAppearTimer.State);

        m_rig.Tap(room.m_buttonGetKeys!);
        // The button goes at the press, before the ad has paid, so it cannot be pressed twice for
        // one ad.
        Assert.False(room.m_buttonGetKeys!.SceneObject.ActiveSelf);
        m_rig.FinishRewardedAd(room.RewardedAdWatcher);

        Assert.Equal(3, Keys);
        // The payout cancels the running wait instead of pausing it, since the room can be played
        // again.
        Assert.Equal(TimerState.Disabled, room.CloseAppearTimer.State);
        Assert.False(room.m_buttonClose!.Interactable);
        Assert.Equal(3, ShownKeyIcons(room));
        // The suffix filter drops other events; the remaining four must come in this order.
        Assert.Equal(
            ["rv_click keys", "rv_start keys", "rv_complete keys", "rv_end keys"],
            m_rig.AppEvents().Where(e => e.EndsWith(" keys", StringComparison.Ordinal)));
        m_rig.Tap(room.m_chestElements[3]);
        Assert.True(room.m_chestElements[3].Opened);
    }

    [Fact]
    public void Too_few_configured_coin_values_stop_the_opening_with_an_error()
    {
        // Two values cannot fill the room's chests. They have to be in place before Open, which is
        // where they are read.
        GameManager.Data.m_chestRewardCoinValues = [10, 20];
        // Switched on before opening, since the error is looked for in the captured log lines.
        Application.LogEnabled = true;
        UIRandomChests room = m_rig.Open<UIRandomChests>(TemplateId);

        Assert.Contains(m_rig.LogLines, line => line.Contains(UIRandomChests.TooFewCoinValuesError, StringComparison.Ordinal));
        // The opening stops before it pauses the game or creates the ad watcher, so a failed room
        // leaves nothing to undo.
        Assert.Equal(0, m_rig.Game.PauseCount);
        Assert.False(room.RewardedAdWatcher.IsCreated);
    }
}
