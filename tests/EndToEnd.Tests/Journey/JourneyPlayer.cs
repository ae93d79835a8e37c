using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// A player going through the real game headless, start after start on one data folder: taps what is on screen,
/// draws each level's reference solution, deals with every window that comes up, and keeps the record the game must
/// hold (<see cref="ExpectedRecord"/>), compared with the game's record and the saved file along the way.
/// </summary>
internal sealed class JourneyPlayer
{
    private const int MaxAttempts = 3;

    private readonly string m_dataDirectory;
    private readonly string? m_remoteConfig;
    private readonly DateTime m_startDay = DateTime.UtcNow.Date;
    private int m_starts;
    private GameSession? m_session;

    public JourneyPlayer(string dataDirectory, string? remoteConfig = null)
    {
        m_dataDirectory = dataDirectory;
        m_remoteConfig = remoteConfig;
    }

    public ExpectedRecord Expected { get; } = new();

    /// <summary>Interstitials shown so far, over every start.</summary>
    public int Interstitials { get; private set; }

    /// <summary>Reward windows (random skin, chest room, random gift) met on win screens.</summary>
    public List<string> RewardWindows { get; } = [];

    /// <summary>Levels whose solution had to be drawn more than once.</summary>
    public List<string> Retried { get; } = [];

    /// <summary>The review window has been met in some start.</summary>
    public bool HasMetReviewPrompt { get; private set; }

    public GameSession Session => m_session ?? throw new InvalidOperationException("the game is not running");

    private GameManagerData Data => GameManager.Data;

    private string SaveFile => Path.Combine(m_dataDirectory, SaveDataManager.SaveFileName + ".dat");

    /// <summary>
    /// Starts the game (a fresh runtime on the data folder, as a new process would be) and waits for the main menu;
    /// the first start accepts the consent. A waiting daily reward is claimed when the calendar opens by itself.
    /// </summary>
    public void Start()
    {
        Assert.Null(m_session);
        m_starts++;
        m_session = new GameSession(m_dataDirectory, seed: m_starts, remoteConfig: m_remoteConfig);
        if (m_starts == 1)
        {
            Session.AcceptAllConsents();
        }
        else
        {
            Session.RunToFirstLevel();
        }

        var hud = Session.Hud;
        Assert.True(hud.IsMenuOpen, "the game starts in the main menu");
        int first = Data.GetRealLevelIndex(Expected.TopLevel);
        Assert.Equal(first, Session.Game.CurrentSceneTemplateIndex);
        Assert.Equal(Path.GetFileName(Data.GetSceneTemplates()[first]) + "(Clone)", Session.Game.CurrentSceneTemplate!.Name);
        Assert.Equal($"LEVEL {Expected.TopLevel + 1}", GameSession.TextAt(hud, "Top/Level"));
        Expected.AssertMatches(Session.Save.Data, $"start {m_starts}");
        HandleCalendar();
    }

    /// <summary>Ends the run as the host does (the game saves) and compares the saved file with the expected record.</summary>
    public void Quit()
    {
        Session.Quit();
        var saved = SaveDataFunctions.Load(SaveFile, SaveDataFormat.Read);
        Assert.NotNull(saved);
        Expected.AssertMatches(saved, $"the file after start {m_starts}");
        m_session = null;
    }

    /// <summary>Leaves the main menu with a tap on the level behind it.</summary>
    public void TapToPlay()
    {
        Session.Tap(GameSession.ButtonAt(Session.Hud, "TapToPlay"));
        Assert.False(Session.Hud.IsMenuOpen);
    }

    /// <summary>Plays every sub-level of the top level now loaded; the last one opens the win screen.</summary>
    public UIWinScreen PlayTopLevel(int topLevel)
    {
        int first = Data.GetRealLevelIndex(topLevel);
        int count = Data.GetSubLevelCount(topLevel);
        Assert.Equal(first, Session.Game.CurrentSceneTemplateIndex);
        for (var subLevel = 0; subLevel < count; subLevel++)
        {
            WinSubLevel(topLevel, first + subLevel);
            if (subLevel < count - 1)
            {
                // Sub-levels follow each other without a win screen; an interstitial may come between them.
                Session.RunUntil(() => Session.Game.CurrentSceneTemplateIndex == first + subLevel + 1, GameSession.Seconds(Data.m_loadNextLevelDelayWithoutWinScreen + 1), "the next sub-level loaded");
                Assert.False(Session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, "no win screen between sub-levels");
                WatchInterstitialIfShown();
            }
        }

        Session.Frames(2);
        Expected.WonTopLevel(topLevel, Data.GetTopLevelCount());
        Expected.AssertMatches(Session.Save.Data, $"top level {topLevel + 1} won");
        return OpenWinScreen(topLevel);
    }

    /// <summary>Plays the last sub-level of a top level again (the win screen's replay loaded it).</summary>
    public UIWinScreen PlayLastSubLevelAgain(int topLevel)
    {
        int last = Data.GetRealLevelIndex(topLevel) + Data.GetSubLevelCount(topLevel) - 1;
        WinSubLevel(topLevel, last);
        Session.Frames(2);
        Expected.WonTopLevel(topLevel, Data.GetTopLevelCount());
        Expected.AssertMatches(Session.Save.Data, $"top level {topLevel + 1} won again");
        return OpenWinScreen(topLevel);
    }

    /// <summary>
    /// Deals with the reward window the win may bring (a random skin is claimed with a rewarded ad unless told not
    /// to; every chest is opened; a random gift is declined), optionally watches the coin multiplier's ad, and waits
    /// until the win screen offers to go on.
    /// </summary>
    public void SettleWinScreen(UIWinScreen win, bool watchAds)
    {
        Session.RunUntil(() => win.State != UIWinScreenState.Uninitialized, GameSession.Seconds(1), "the win screen chose its first state");
        for (var attempt = 0; attempt < 10 && win.State != UIWinScreenState.Continue; attempt++)
        {
            switch (win.CurrentOpenWindow)
            {
                case UIRandomSkinReward { SceneObject.ActiveInHierarchy: true } skinReward:
                    RewardWindows.Add("random skin");
                    TakeRandomSkin(skinReward, watchAds);
                    break;
                case UIRandomChests { SceneObject.ActiveInHierarchy: true } chests:
                    RewardWindows.Add("chest room");
                    OpenEveryChest(chests);
                    break;
                case { SceneObject.ActiveInHierarchy: true } window:
                    RewardWindows.Add(window.Name);
                    Session.Tap(GameSession.DecliningButton(window));
                    break;
            }

            Session.Frames(GameSession.Seconds(1));
        }

        Assert.Equal(UIWinScreenState.Continue, win.State);
        if (watchAds)
        {
            Session.RunUntil(() => win.m_buttonWatchRV!.Interactable, GameSession.Seconds(15), "the multiplier's rewarded ad is ready");
            long before = Session.Save.GetCoins();
            Session.Tap(win.m_buttonWatchRV!);
            Session.RunUntil(() => Session.Hub.Ads.CurrentAd is { IsRewarded: true }, GameSession.Seconds(3), "the rewarded ad is on screen");
            Assert.True(Session.WatchAndCloseAd());
            Session.RunUntil(() => win.HasReceivedReward, GameSession.Seconds(2), "the multiplier paid");
            Assert.Equal(win.NumCoinsCollected * UIWinScreen.GetCoinMultiplier(), Session.Save.GetCoins() - before);
            Expected.Coins += win.NumCoinsCollected * UIWinScreen.GetCoinMultiplier();
        }

        Expected.AssertMatches(Session.Save.Data, "the win screen settled");
    }

    /// <summary>Continues from the win screen to the next level, and deals with the review window when it comes.</summary>
    public void Continue(UIWinScreen win, bool rate = false)
    {
        int next = Session.Game.GetNextSceneTemplateIndex();
        Session.Tap(win.m_buttonContinue!);
        Session.RunUntil(() => !win.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the win screen closed");
        WatchInterstitialIfShown();
        HandleReviewPrompt(rate);
        Session.RunUntil(() => Session.Game.CurrentSceneTemplateIndex == next && Session.Game.CurrentSceneTemplate is not null, GameSession.Seconds(Data.m_loadNextLevelDelay + 1), "the next level loaded");
    }

    /// <summary>The win screen's replay: the level just won loads again.</summary>
    public void Replay(UIWinScreen win)
    {
        int current = Session.Game.CurrentSceneTemplateIndex;
        Session.Tap(GameSession.ButtonAt(win, "Visuals/Actions/Replay"));
        WatchInterstitialIfShown();
        Session.RunUntil(() => !win.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the win screen closed for the replay");
        Assert.Equal(current, Session.Game.CurrentSceneTemplateIndex);
    }

    /// <summary>The win screen's home button: the next level loads behind the main menu.</summary>
    public void GoHome(UIWinScreen win, bool rate = false)
    {
        Session.Tap(GameSession.ButtonAt(win, "Visuals/Actions/Home"));
        Session.RunUntil(() => !win.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the win screen closed");
        WatchInterstitialIfShown();
        HandleReviewPrompt(rate);
        Assert.True(Session.Hud.IsMenuOpen, "home is the main menu");
        Session.Frames(GameSession.Seconds(Data.m_loadNextLevelDelay + 1));
        HandleCalendar();
    }

    /// <summary>Opens the level selection from the main menu and starts a top level the player has reached.</summary>
    public void ChooseInLevelSelection(int topLevel)
    {
        Session.Tap(GameSession.ButtonAt(Session.Hud, "Menu/Buttons/Levels"));
        Session.Frames(20);
        var selection = Session.UI.GetUIElement("Wnd_LevelSelection") as UILevelSelection;
        Assert.True(selection is { SceneObject.ActiveInHierarchy: true }, "the level selection is open");
        AssertLevelSelection(selection);
        Session.Tap(selection.LevelElements[topLevel]);
        Session.Frames(20);
        Assert.False(selection.SceneObject.ActiveInHierarchy);
        Assert.Equal(Data.GetRealLevelIndex(topLevel), Session.Game.CurrentSceneTemplateIndex);
        Assert.False(Session.Hud.IsMenuOpen);
    }

    /// <summary>The level selection shows every top level with its icon, open up to the first one not completed.</summary>
    public void AssertLevelSelection(UILevelSelection selection)
    {
        int total = Data.GetTopLevelCount();
        Assert.Equal(total, selection.LevelElements.Count);
        Assert.Equal($"{Expected.LevelsCompleted}/{total}", selection.m_textLevelsCompletedByTotal!.Value);
        foreach (var element in selection.LevelElements)
        {
            Assert.Equal(element.TopLevelIndex > Expected.LevelsCompleted, element.IsLocked);
            Assert.All(element.m_iconImages, image => Assert.True(image!.Sprite is not null, $"top level {element.TopLevelIndex + 1} has an icon"));
        }
    }

    private void WinSubLevel(int topLevel, int templateIndex)
    {
        Assert.Equal(templateIndex, Session.Game.CurrentSceneTemplateIndex);
        Session.WaitForTheLevelToSlideIn();
        Assert.Equal($"LEVEL {topLevel + 1}", GameSession.TextAt(Session.Hud, "Top/Level"));
        AssertProgressStrip(topLevel);
        var level = Session.Game.CurrentSceneTemplate!;
        var solution = level.GetComponent<LevelSolution>() ?? throw new InvalidOperationException($"'{level.Name}' has no solution");
        long coins = Session.Save.GetCoins();
        long keys = Session.Save.GetCurrency((int)CurrencyType.Key);

        // A miss is drawn again, as a player would: a few reference solutions are sensitive to the exact finger
        // samples and miss now and then (`fletch levels verify` is where their robustness is checked).
        var attempts = 1;
        while (!Session.TryPlaySolution(GameSession.Seconds(25)))
        {
            Assert.True(attempts++ < MaxAttempts, $"'{level.Name}' was not won by its solution in {MaxAttempts} attempts");
            Session.Frames(GameSession.Seconds(1));
        }

        if (attempts > 1)
        {
            Retried.Add($"{level.Name} ({attempts} attempts)");
        }

        var manager = LevelManager.Instance!;
        Assert.Equal(1, manager.BonusCoinsMultiplier); // the bonus coins offers are declined
        long paid = solution.m_expectedCoins + Data.m_coinsFixedAmountOnLevelCompleted;
        Assert.True(paid == Session.Save.GetCoins() - coins, $"'{level.Name}' paid {Session.Save.GetCoins() - coins} coins, expected {paid}");
        Assert.True(solution.m_expectedKeys == Session.Save.GetCurrency((int)CurrencyType.Key) - keys, $"'{level.Name}' keys");
        Expected.Coins += paid;
        Expected.Keys += solution.m_expectedKeys;
        Expected.TutorialCompleted |= templateIndex == 0;
    }

    private UIWinScreen OpenWinScreen(int topLevel)
    {
        Session.RunUntil(() => Session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(Data.m_delayWinScreen + 1), "the win screen opened");
        var win = (UIWinScreen)Session.UI.WinScreen!;
        Assert.False(Session.Hud.SceneObject.ActiveSelf, "the HUD hides behind the win screen");
        Assert.Equal((topLevel + 1).ToString(CultureInfo.InvariantCulture), win.m_textLevelIndex!.Value);
        Assert.Equal(LevelManager.Instance!.GetCollectedCurrency((int)CurrencyType.Coin, withRatingCoins: true), win.NumCoinsCollected);
        return win;
    }

    private void TakeRandomSkin(UIRandomSkinReward skinReward, bool watchAds)
    {
        int offered = UIRandomSkinReward.GetSkinIndex();
        Assert.False(Session.Save.HasUnlockedSkin(offered), "the random skin reward offers a skin the player lacks");
        if (!watchAds)
        {
            Session.Tap(skinReward.m_closeButton!);
            Session.RunUntil(() => !skinReward.SceneObject.ActiveInHierarchy, GameSession.Seconds(2), "the skin reward closed");
            Assert.False(Session.Save.HasUnlockedSkin(offered));
            return;
        }

        Session.Tap(GameSession.ButtonAt(skinReward, "Panel/Claim"));
        Session.RunUntil(() => Session.Hub.Ads.CurrentAd is { IsRewarded: true }, GameSession.Seconds(3), "the skin's rewarded ad is on screen");
        Assert.True(Session.WatchAndCloseAd());
        Session.RunUntil(() => !skinReward.SceneObject.ActiveInHierarchy, GameSession.Seconds(3), "the skin reward closed after the claim");
        Assert.True(Session.Save.HasUnlockedSkin(offered));
        Expected.UnlockAndEquip(offered);
    }

    /// <summary>The chest room tops the keys up to three; each key opens one chest, then its close button appears.</summary>
    private void OpenEveryChest(UIRandomChests chests)
    {
        Expected.Keys = Math.Max(Expected.Keys, GameConstants.MinChestKeysToOpenWindow);
        foreach (var chest in chests.m_chestElements)
        {
            if (Session.Save.GetCurrency((int)CurrencyType.Key) == 0)
            {
                break;
            }

            Session.Tap(chest);
            Assert.True(chest.Opened, "a tap with a key opens the chest");
            Expected.Keys--;
            if (chest.IsSkinChest)
            {
                Expected.UnlockAndEquip(chest.SkinIndexReward);
            }
            else
            {
                Expected.Coins += chest.NumCoinsReward;
            }
        }

        Session.RunUntil(() => chests.m_buttonClose!.Interactable, GameSession.Seconds(chests.m_timeCloseAppears + 2), "the chest room's close button appeared");
        Session.Tap(chests.m_buttonClose!);
        Session.RunUntil(() => !chests.SceneObject.ActiveInHierarchy, GameSession.Seconds(2), "the chest room closed");
    }

    /// <summary>The review window, when it is up: closed without a rating, or rated five stars (the store page opens).</summary>
    private void HandleReviewPrompt(bool rate)
    {
        Session.Frames(2);
        if (Session.UI.GetUIElement("Wnd_ReviewPrompt") is not UIReviewPrompt { SceneObject.ActiveInHierarchy: true } review)
        {
            return;
        }

        HasMetReviewPrompt = true;
        Assert.True(Expected.LevelsCompleted >= 3, "the review is asked for from the third completed top level on");
        if (!rate)
        {
            Session.Tap(review.m_closeButton!);
        }
        else
        {
            Session.Tap(review.m_starButtons[^1]!);
            Session.Frames(2);
            Session.Tap(review.m_confirmRateButton!);
            var opened = ((Fletch.Engine.Device.RecordingUrlOpener)Session.Runtime.Device.UrlOpener).Opened;
            Assert.Contains(opened, url => url.AbsoluteUri == review.m_ratingURL_android);
            Assert.True(ReviewPromptRecord.HasDoneReview());
        }

        Session.RunUntil(() => !review.SceneObject.ActiveInHierarchy, GameSession.Seconds(review.m_autoCloseTimeAfterRating + 1), "the review window closed");
    }

    /// <summary>The daily reward calendar, when it opened by itself: the waiting reward is claimed, then the corner cross closes it.</summary>
    private void HandleCalendar()
    {
        var button = Session.Hud.Transform.Find("Menu/Calendar")!.SceneObject.GetComponent<UIDailyRewardButton>()!;
        Session.RunUntil(() => !button.IsCheckPending, GameSession.Seconds(1), "the daily check ran");
        Session.Frames(20);
        var record = Session.Save.Data;
        if (DateTime.UtcNow.Date > m_startDay)
        {
            // The journey ran past midnight (UTC): a new day's reward came.
            Expected.DailyRewardCount = record.m_dailyRewardCount;
        }

        Assert.Equal(Expected.DailyRewardCount, record.m_dailyRewardCount);
        bool opened = Session.UI.GetUIElement("Wnd_DailyReward") is { SceneObject.ActiveInHierarchy: true };
        Assert.Equal(Expected.DailyRewardCount > 0 && Expected.TutorialCompleted, opened);
        Assert.Equal(Expected.DailyRewardCount > 0, button.m_badgeObj!.ActiveSelf);
        if (!opened)
        {
            return;
        }

        var calendar = (UIDailyReward)Session.UI.GetUIElement("Wnd_DailyReward")!;
        var reward = Data.m_dailyRewardItems[Expected.DailyRewardStart];
        Session.Tap(calendar.m_buttonClaim!);
        Expected.DailyRewardCount--;
        Expected.DailyRewardStart = (Expected.DailyRewardStart + 1) % Data.m_dailyRewardItems.Length;
        Expected.Coins += reward.numCoins;
        if (reward.skinIndex != -1)
        {
            Expected.UnlockAndEquip(reward.skinIndex);
        }

        Expected.AssertMatches(Session.Save.Data, "the daily reward claimed");
        Session.Tap(calendar.m_buttonCloseX!);
        Session.RunUntil(() => !calendar.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the calendar closed");
    }

    /// <summary>An interstitial the game asked for is watched to its end and closed (it may wait for the ads to load).</summary>
    private void WatchInterstitialIfShown()
    {
        Session.Frames(2);
        var watcher = Session.Game.UnrewardedAdWatcher;
        if (!watcher.WaitingOnAd)
        {
            return;
        }

        Session.RunUntil(() => Session.Hub.Ads.CurrentAd is { IsRewarded: false } || !watcher.WaitingOnAd, GameSession.Seconds(15), "the interstitial came on screen");
        if (Session.Hub.Ads.CurrentAd is { IsRewarded: false })
        {
            Assert.True(Session.WatchAndCloseAd());
            Interstitials++;
        }
    }

    /// <summary>The progress strip shows the top level's icon at its near end and the next one's at its far end.</summary>
    private void AssertProgressStrip(int topLevel)
    {
        var strip = Session.Hud.GetComponentInChildren<UILevelDisplay>(includeInactive: true);
        Assert.NotNull(strip);
        string[] icons = Data.m_topLevelIcons;
        var ends = strip.m_levelDisplayElements.Where(element => element?.m_imageIcon is not null).ToList();
        Assert.True(ends.Count >= 2, "the strip has its two end markers");
        Assert.Same(Resources.Get<Sprite>(icons[topLevel % icons.Length]), ends[0]!.m_imageIcon!.Sprite);
        Assert.Same(Resources.Get<Sprite>(icons[(topLevel + 1) % icons.Length]), ends[^1]!.m_imageIcon!.Sprite);
    }
}
