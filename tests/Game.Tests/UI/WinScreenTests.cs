/*
 * Drives the win screen inside a booted game harness and checks its coin multiplier, when it
 * opens, which reward window it picks, and how the continue and ad paths end. xUnit creates a new
 * instance of the class for every test case, so each one starts with its own harness and an empty
 * list of event ids. Tests first write static GameManager values, then open the screen and step
 * frames so that queued events and state changes can run. The listener registered in the
 * constructor fills the list that tests search afterwards.
 */
using Assets.Scripts.Game;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI;

public sealed class WinScreenTests : IDisposable
{
    private readonly GameBootHarness m_game = new();
    private readonly List<uint> m_events = [];
    /// <summary>
    /// Kept in a field so that Dispose can hand RemoveListener the same instance that was
    /// registered.
    /// </summary>
    private readonly Recorder m_recorder;

    public WinScreenTests()
    {
        // The recorder writes straight into m_events, so tests read the list and never need the
        // recorder itself.
        m_recorder = new Recorder(m_events);
        EventManager.AddListener(m_recorder, WinScreenContinueEvent.ID);
        EventManager.AddListener(m_recorder, WinScreenAnimationDoneEvent.ID);
    }

    public void Dispose()
    {
        // EventManager is static, so a listener left registered could outlive this test. Both come
        // off before the harness is disposed.
        EventManager.RemoveListener(m_recorder, WinScreenContinueEvent.ID);
        EventManager.RemoveListener(m_recorder, WinScreenAnimationDoneEvent.ID);
        m_game.Dispose();
    }

    /// <summary>
    /// Steps two frames so the screen has run before a test looks at it. A test that needs the
    /// state before the first frame has to activate the screen itself.
    /// </summary>
    private UIWinScreen Open()
    {
        var screen = (UIWinScreen)m_game.UI.ActivateUniqueUIElement(m_game.UI.m_winScreenTemplate!, UILifeTime.Permanent, false, 0)!;
        m_game.Frames(2);
        return screen;
    }

    /// <summary>
    /// The path is relative to the screen's own transform. A path that finds nothing throws here,
    /// so a renamed node shows up as an exception and not as a failed assertion.
    /// </summary>
    private static Button ButtonOf(UIWinScreen screen, string path) =>
        screen.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Values below 2 are raised to 2, and 3 passes through. For 70 coins that gives 140 for a
    /// configured -4 and 210 for a configured 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(-4, 2)]
    public void The_multiplier_is_at_least_two(int configured, int expected)
    {
        GameManager.Data.reward_amount_currency_multiplier = configured;

        Assert.Equal(expected, UIWinScreen.GetCoinMultiplier());
        Assert.Equal(70 * expected, UIWinScreen.CalcNumBonusCoins(70));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Only_the_last_sub_level_opens_the_win_screen_after_its_delay(int levelIndex, bool opens)
    {
        // Bucket 0 has top levels of 1, 1 and 2 sub-levels: template 2 is the first of a pair.
        m_game.Game.CurrentSceneTemplateIndex = levelIndex;
        // The event is only queued, so it takes effect during the frames that follow. After 30
        // frames the delay must still be running in both rows; after 90 in total it must be over.
        EventManager.QueueEvent(new LevelFinishConditionDoneEvent());
        m_game.Frames(30);
        Assert.Null(m_game.UI.WinScreen);

        m_game.Frames(60);
        // The pattern is false for a missing screen as well as for an inactive one, so the row
        // that expects false accepts either.
        Assert.Equal(opens, m_game.UI.WinScreen is { SceneObject.ActiveSelf: true });
    }

    [Fact]
    public void The_skin_reward_wins_over_a_due_chest_room_which_waits_for_a_later_win()
    {
        // Both rewards are due at once: 5 levels against a target of 1 for the skin, 9 against 4
        // for the chests. Opening the screen resets only the skin counter, so the chest counter
        // stays at 9 and is still over its target at the next win.
        GameManager.LevelsCompletedSinceLastRandomSkin = 5;
        GameManager.RandomSkinLevelTargetCount = 1;
        GameManager.LevelsCompletedSinceLastRandomChests = 9;
        GameManager.RandomChestsLevelTargetCount = 4;

        var screen = Open();

        Assert.Equal(0, GameManager.LevelsCompletedSinceLastRandomSkin);
        Assert.Equal(9, GameManager.LevelsCompletedSinceLastRandomChests);
        m_game.Frames(2);
        Assert.Equal(UIWinScreenState.RandomSkin, screen.State);
        var skinReward = Assert.IsType<UIRandomSkinReward>(screen.CurrentOpenWindow);
        Assert.NotEqual(-1, UIRandomSkinReward.GetSkinIndex());

        // The win screen moves on once the reward window is gone.
        m_game.UI.DeactivateUIElement(skinReward);
        m_game.Frames(30);
        Assert.Equal(UIWinScreenState.Continue, screen.State);
        Assert.Contains(WinScreenAnimationDoneEvent.ID, m_events);
    }

    [Fact]
    public void Actions_before_continue_are_refused_and_continue_queues_the_event_and_shows_the_hud_again()
    {
        // With all three counters at zero no reward window gets in the way, and the screen reaches
        // Continue within three frames.
        GameManager.LevelsCompletedSinceLastRandomSkin = 0;
        GameManager.LevelsCompletedSinceLastRandomChests = 0;
        GameManager.LevelsCompletedSinceLastRandomGift = 0;
        // Activated directly because Open would step two frames, and the refusal of replay has to
        // be seen before the first one.
        var screen = (UIWinScreen)m_game.UI.ActivateUniqueUIElement(m_game.UI.m_winScreenTemplate!, UILifeTime.Permanent, false, 0)!;
        Assert.False(m_game.Hud.SceneObject.ActiveSelf);

        // Before the first frame the state is not Continue yet: replay is refused.
        screen.OnClickedReplay();
        Assert.Equal(UIWinScreen.ContinueAction.None, screen.PendingAction);

        m_game.Frames(3);
        Assert.Equal(UIWinScreenState.Continue, screen.State);
        m_game.Tap(ButtonOf(screen, "Visuals/Panel/Continue"));
        m_game.Frames(30);

        Assert.Contains(WinScreenContinueEvent.ID, m_events);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(m_game.Hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_multiplier_ad_pays_the_bonus_once()
    {
        // A won level that paid its fixed 50 coins.
        var level = new Fletch.Engine.SceneObject("Level").AddComponent<LevelManager>();
        // The coins and the factor must be in place before the screen opens, because the bonus is
        // read straight after: 50 * 3 = 150.
        level.ReceivedFixedAmountOfCoins = 50;
        level.FinishConditionDone = true;
        GameManager.Data.reward_amount_currency_multiplier = 3;
        var screen = Open();
        Assert.Equal(150, screen.NumBonusCoins);
        Assert.Equal("x3", screen.Transform.Find("Visuals/Panel/Multiplier/Factor")!.SceneObject.GetComponent<Text>()!.Value);
        // Read after opening, so that the difference measured below holds only what the ad paid.
        var before = GameManager.SaveDataManager.GetCoins();
        // Puts the watcher into its waiting state by hand, since no ad is shown here. The reward
        // event is then sent twice, and the balance must grow by 150, not 300.
        screen.RewardedAdWatcher.WaitingOnAd = true;
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent());
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent());
        m_game.Frames(120);

        Assert.True(screen.HasReceivedReward);
        Assert.Equal(before + screen.NumBonusCoins, GameManager.SaveDataManager.GetCoins());
        Assert.False(screen.IsAbleToShowRewardedAd());
    }

    private sealed class Recorder(List<uint> events) : IEventListener
    {
        public void OnEvent(BaseEvent baseEvent) => events.Add(baseEvent.id);
    }
}
