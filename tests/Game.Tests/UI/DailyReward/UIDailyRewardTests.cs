/*
 * The tests run the daily reward calendar in a booted game: they write the reward fields of the
 * save record, open the window from the menu button, press its buttons and compare coins, record
 * and cards. Two numbers in the record carry the state: how many rewards are waiting, and the
 * index of the next one to pay. A claim lowers the first and advances the second, while an ad for
 * another claim pays the next reward without using up a waiting one. The class also listens for
 * the event raised by the daily check and counts it.
 */
using Assets.Scripts.Game;
using Fletch.Engine.UI;
using TesselHelpers;
using CardState = Assets.Scripts.Game.UIDailyRewardItem.State;

namespace Fletch.Game.Tests.UI.DailyReward;

public sealed class UIDailyRewardTests : IDisposable, IEventListener
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the game has booted when
    /// the listener is added.
    /// </summary>
    private readonly GameBootHarness m_game = new();
    /// <summary>
    /// Counts from construction on, so a test that needs an exact number sets it to zero first.
    /// </summary>
    private int m_checkedEvents;

    public UIDailyRewardTests() => EventManager.AddListener(this, DailyRewardCheckedEvent.ID);

    /// <summary>
    /// The event manager is static and would keep calling this instance after the test, so the
    /// listener is removed before the game is torn down.
    /// </summary>
    public void Dispose()
    {
        EventManager.RemoveListener(this, DailyRewardCheckedEvent.ID);
        m_game.Dispose();
    }

    void IEventListener.OnEvent(BaseEvent baseEvent) => m_checkedEvents++;

    private static SaveData Record => GameManager.SaveDataManager.Data;

    private static RewardDefinition[] Definitions => GameManager.Data.m_dailyRewardItems;

    private UIDailyRewardButton CalendarButton => m_game.Hud.Transform.Find("Menu/Calendar")!.SceneObject.GetComponent<UIDailyRewardButton>()!;

    /// <summary>
    /// A negative number gives a stamp in the future: -2 means two days from now.
    /// </summary>
    private static void StampDaysAgo(int days) =>
        Record.m_timeLastDailyRewardUnlocked = SaveDataFormat.ToBinaryDate(DateTime.UtcNow - TimeSpan.FromDays(days));

    /// <summary>
    /// Overwrites whatever count and index the record had, and does so before the tap because the
    /// window shows its cards from them. A test that cares about the earlier values must check them
    /// before calling this.
    /// </summary>
    private UIDailyReward OpenFromMenu(int waiting, int startIndex = 0)
    {
        Record.m_dailyRewardCount = waiting;
        Record.m_dailyRewardStartIndex = startIndex;
        m_game.Tap(CalendarButton);
        m_game.Frames(20);
        UIDailyReward calendar = Assert.IsType<UIDailyReward>(m_game.UI.GetUIElement("Wnd_DailyReward"));
        Assert.True(calendar.SceneObject.ActiveSelf);
        return calendar;
    }

    /// <summary>
    /// Builds a new array of the states at this moment, so it has to be called again after each
    /// claim.
    /// </summary>
    private static CardState[] Cards(UIDailyReward calendar) => [.. calendar.m_rewardItems.Select(card => card!.CardState)];

    private static bool Shown(Button? button) => button!.SceneObject.ActiveSelf;

    /// <summary>
    /// Days are added to what already waits: 2 waiting and 3 days give 5, while 5 and 10 would give
    /// 15 and are cut to the cap. A stamp two days ahead adds nothing and takes nothing away.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 3, 5)]
    [InlineData(5, 10, GameConstants.MaxDailyRewardsToUnlock)]
    [InlineData(1, -2, 1)]
    public void Each_calendar_day_passed_adds_one_waiting_reward_up_to_the_cap(int waiting, int daysAgo, int expected)
    {
        Record.m_dailyRewardCount = waiting;
        StampDaysAgo(daysAgo);
        long stamp = Record.m_timeLastDailyRewardUnlocked;
        // The start of the game may have raised the event already; only the check below should
        // count.
        m_checkedEvents = 0;

        DailyRewardCalendar.Check(GameManager.SaveDataManager);
        m_game.Frames(1);

        Assert.Equal(expected, Record.m_dailyRewardCount);
        Assert.Equal(1, m_checkedEvents);
        Assert.True(GameManager.SaveDataManager.HasCheckedDailyReward);
        SaveDataFormat.TryFromBinaryDate(Record.m_timeLastDailyRewardUnlocked, out DateTime renewed);
        if (daysAgo > 0)
        {
            // Only the date is compared, because the time of day moves on between the check and
            // this line.
            Assert.Equal(DateTime.UtcNow.Date, renewed.Date);
        }
        else
        {
            // With no day passed the stamp must stay exactly as it was; renewing it would move the
            // start of the count.
            Assert.Equal(stamp, Record.m_timeLastDailyRewardUnlocked);
        }
    }

    [Fact]
    public void Returning_to_the_main_menu_after_days_away_opens_the_calendar_by_itself()
    {
        Assert.Null(m_game.UI.GetUIElement("Wnd_DailyReward")); // a new player's first level comes first
        Record.m_dailyRewardCount = 0; // the first day's reward is taken
        Record.m_tutorialCompleted = true;
        // Leaves the menu, so the stamp below is set while a level is being played.
        m_game.Hud.SetStartElementsActive(false);
        m_game.Frames(5);
        StampDaysAgo(2);
        m_game.Frames(5);
        Assert.Null(m_game.UI.GetUIElement("Wnd_DailyReward")); // not while playing

        // Goes back to the main menu, which triggers the check and opens the window without a tap.
        m_game.Hud.OnClickedX();
        m_game.Frames(20);

        UIDailyReward calendar = Assert.IsType<UIDailyReward>(m_game.UI.GetUIElement("Wnd_DailyReward"));
        Assert.True(calendar.SceneObject.ActiveSelf);
        Assert.Equal(2, Record.m_dailyRewardCount);
        // Both rewards come from the two days, as the count was set to 0; the third card stays
        // locked.
        Assert.Equal([CardState.Unlocked, CardState.Unlocked, CardState.Locked], Cards(calendar)[..3]);
        // Two cards can be unlocked, but only the next one to be claimed is highlighted.
        Assert.True(calendar.m_rewardItems[0]!.Highlighted);
        Assert.False(calendar.m_rewardItems[1]!.Highlighted);
        Assert.True(CalendarButton.m_badgeObj!.ActiveSelf);
    }

    [Fact]
    public void A_new_player_finds_day_1_waiting_and_every_state_of_the_calendar_has_a_way_out()
    {
        // At the first start the first day's reward waits behind the calendar's badge.
        Assert.Equal((1, 0), (Record.m_dailyRewardCount, Record.m_dailyRewardStartIndex));
        Assert.True(CalendarButton.m_badgeObj!.ActiveSelf);
        Assert.Null(m_game.UI.GetUIElement("Wnd_DailyReward"));
        UIDailyReward calendar = OpenFromMenu(waiting: 1);
        Assert.Equal([CardState.Unlocked, CardState.Locked], Cards(calendar)[..2]);
        Assert.Equal("Day 1", calendar.m_textDay!.Value);
        Assert.True(Shown(calendar.m_buttonCloseX) && calendar.m_buttonCloseX!.Interactable);

        // Leaving before the claim keeps the reward waiting.
        m_game.Tap(calendar.m_buttonCloseX!);
        m_game.Frames(20);
        Assert.False(calendar.SceneObject.ActiveSelf);
        // Has to be checked before the window is opened again, because OpenFromMenu writes the
        // count itself.
        Assert.Equal(1, Record.m_dailyRewardCount);

        calendar = OpenFromMenu(waiting: 1);
        long coins = GameManager.SaveDataManager.GetCoins();
        m_game.Tap(calendar.m_buttonClaim!);
        Assert.Equal(coins + Definitions[0].numCoins, GameManager.SaveDataManager.GetCoins());
        Assert.Equal(UIDailyRewardState.ClaimAgainOrClose, calendar.State);
        Assert.True(Shown(calendar.m_buttonCloseX) && Shown(calendar.m_buttonClose));
        // The only waiting reward is claimed, so the badge has nothing left to announce.
        Assert.False(CalendarButton.m_badgeObj!.ActiveSelf);

        m_game.Tap(calendar.m_buttonCloseX!);
        m_game.Frames(20);
        Assert.False(calendar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Claim_pays_the_next_reward_once_and_the_claim_again_ad_pays_the_following_one()
    {
        UIDailyReward calendar = OpenFromMenu(waiting: 2);
        // The ad loads over time, so the test waits for it before it relies on the claim-again
        // button.
        Assert.True(m_game.RunUntil(() => calendar.AdWatcherClaimAgain.IsAdLoaded, 20 * 60));
        long coins = GameManager.SaveDataManager.GetCoins();
        Assert.Equal("Day 1", calendar.m_textDay!.Value);
        Assert.True(Shown(calendar.m_buttonClaim) && Shown(calendar.m_buttonClaim2x));
        Assert.False(Shown(calendar.m_buttonClose) || Shown(calendar.m_buttonClaimAgain));

        m_game.Tap(calendar.m_buttonClaim!);

        // From here on, coins holds the expected balance and grows with each payout.
        coins += Definitions[0].numCoins;
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins());
        // The plain claim takes the count from 2 to 1 and moves the index from 0 to 1.
        Assert.Equal((1, 1), (Record.m_dailyRewardCount, Record.m_dailyRewardStartIndex));
        Assert.Equal(UIDailyRewardState.ClaimAgainOrClose, calendar.State);
        Assert.False(Shown(calendar.m_buttonClaim) || Shown(calendar.m_buttonClaim2x)); // no second plain claim
        Assert.True(Shown(calendar.m_buttonClose) && Shown(calendar.m_buttonClaimAgain));
        Assert.Equal([CardState.Claimed, CardState.Unlocked, CardState.Locked], Cards(calendar)[..3]);
        // The balance text is plain digits without a thousands separator.
        Assert.Equal(calendar.m_textNumCoins!.Value, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_game.Frames(10);
        Assert.True(calendar.GetComponent<UIFlyerSpawner>()!.FlyersActive); // coins fly from the claimed card to the balance

        m_game.Tap(calendar.m_buttonClaimAgain!);
        m_game.WatchShownAdToTheEnd();

        coins += Definitions[1].numCoins;
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins());
        // The ad adds one waiting reward and the claim uses one, so the count stays at 1 while the
        // index moves on to 2.
        Assert.Equal((1, 2), (Record.m_dailyRewardCount, Record.m_dailyRewardStartIndex));
        Assert.Equal(UIDailyRewardState.Done, calendar.State);
        Assert.False(Shown(calendar.m_buttonClaim) || Shown(calendar.m_buttonClaim2x) || Shown(calendar.m_buttonClaimAgain));
        Assert.True(Shown(calendar.m_buttonClose));

        m_game.Tap(calendar.m_buttonClose!);
        m_game.Frames(20);
        Assert.False(calendar.SceneObject.ActiveSelf);
        // Closing the window also releases its ad watcher.
        Assert.False(calendar.AdWatcherClaimAgain.IsCreated);
    }

    [Fact]
    public void With_nothing_waiting_claim_consumes_nothing_and_the_claim_again_ad_grants_the_next_card()
    {
        UIDailyReward calendar = OpenFromMenu(waiting: 0);
        long coins = GameManager.SaveDataManager.GetCoins();
        Assert.All(Cards(calendar), state => Assert.Equal(CardState.Locked, state));
        Assert.False(Shown(calendar.m_buttonClaim2x));

        // The press moves the window to its next state although there is nothing to pay, so a
        // player without a waiting reward is not stuck.
        m_game.Tap(calendar.m_buttonClaim!);
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins());
        Assert.Equal(UIDailyRewardState.ClaimAgainOrClose, calendar.State);
        // The card is unlocked as the one the ad will pay; the record's count is still 0.
        Assert.Equal(CardState.Unlocked, calendar.m_rewardItems[0]!.CardState);

        Assert.True(m_game.RunUntil(() => calendar.AdWatcherClaimAgain.IsAdLoaded, 20 * 60));
        m_game.Tap(calendar.m_buttonClaimAgain!);
        m_game.WatchShownAdToTheEnd();
        Assert.Equal(coins + Definitions[0].numCoins, GameManager.SaveDataManager.GetCoins());
        // The ad's reward is added and used at once, 0 to 1 to 0, while the index moves from 0 to
        // 1.
        Assert.Equal((0, 1), (Record.m_dailyRewardCount, Record.m_dailyRewardStartIndex));
    }

    [Fact]
    public void Claim_2x_doubles_once_the_ad_pays_and_claim_again_never_lifts_the_count_above_the_cap()
    {
        UIDailyReward calendar = OpenFromMenu(waiting: GameConstants.MaxDailyRewardsToUnlock);
        // Both conditions are needed: the button must take presses and its ad must be ready to
        // show.
        Assert.True(m_game.RunUntil(() => calendar.m_buttonClaim2x!.Interactable && calendar.AdWatcherClaim2x.IsAdLoaded, 20 * 60));
        long coins = GameManager.SaveDataManager.GetCoins();

        m_game.Tap(calendar.m_buttonClaim2x!);
        Assert.Equal(UIDailyRewardState.ClaimAgainOrClose, calendar.State); // at once
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins()); // the ad has not paid yet
        m_game.WatchShownAdToTheEnd();
        Assert.Equal(coins + (2 * Definitions[0].numCoins), GameManager.SaveDataManager.GetCoins());
        // Doubling pays twice the coins but uses up only one waiting reward.
        Assert.Equal(GameConstants.MaxDailyRewardsToUnlock - 1, Record.m_dailyRewardCount);

        Assert.True(m_game.RunUntil(() => calendar.AdWatcherClaimAgain.IsAdLoaded, 20 * 60));
        // Puts the count back at the cap, so the ad's extra reward has no room. It stays at the
        // cap and the claim then takes one, giving the cap minus one; without the limit it would
        // end at the cap.
        Record.m_dailyRewardCount = GameConstants.MaxDailyRewardsToUnlock;
        m_game.Tap(calendar.m_buttonClaimAgain!);
        m_game.WatchShownAdToTheEnd();
        Assert.Equal(GameConstants.MaxDailyRewardsToUnlock - 1, Record.m_dailyRewardCount);
        Assert.Equal(2, Record.m_dailyRewardStartIndex);
    }

    [Fact]
    public void The_start_index_wraps_after_the_last_reward_and_the_first_page_shows_again()
    {
        int last = Definitions.Length - 1;
        UIDailyReward calendar = OpenFromMenu(waiting: 2, startIndex: last);
        // The cards show one page of the rewards, so a reward's card is its index modulo the
        // number of cards.
        Assert.Equal(CardState.Unlocked, calendar.m_rewardItems[last % calendar.m_rewardItems.Length]!.CardState);
        Assert.Equal($"Day {last + 1}", calendar.m_textDay!.Value);

        m_game.Tap(calendar.m_buttonClaim!);

        // The index after the last reward is 0, not Definitions.Length, which would lie outside
        // the array.
        Assert.Equal(0, Record.m_dailyRewardStartIndex);
        // A new page starts unclaimed, and the second waiting reward unlocks its first card.
        Assert.DoesNotContain(CardState.Claimed, Cards(calendar));
        Assert.Equal(CardState.Unlocked, calendar.m_rewardItems[0]!.CardState);
    }
}
