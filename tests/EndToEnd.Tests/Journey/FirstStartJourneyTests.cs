using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Services.Ads;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// A new player's first session, played through the real game headless: consent, main menu, the first top levels
/// with their win screens, quit, and a second start in the same data folder that resumes where the first ended.
/// </summary>
public sealed class FirstStartJourneyTests : IDisposable
{
    /// <summary>Top levels won in the first session; the session quits on the first sub-level of the next one.</summary>
    private const int TopLevelsWon = 3;

    private readonly AppHarness m_app = new();

    private string SaveFile => Path.Combine(m_app.DataDirectory, SaveDataManager.SaveFileName + ".dat");

    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    [Fact]
    public void A_new_player_consents_plays_the_first_levels_quits_and_comes_back_where_they_left()
    {
        var session = new GameSession(m_app.DataDirectory);
        ConsentToEverything(session);
        var data = GameManager.Data;

        // The main menu, over the first level.
        var hud = session.Hud;
        Assert.Equal(0, session.Game.CurrentSceneTemplateIndex);
        AssertHudFace(hud, menu: true, level: 1, coins: 0);

        session.Tap(GameSession.ButtonAt(hud, "TapToPlay"));
        AssertHudFace(hud, menu: false, level: 1, coins: 0);

        long coins = 0;
        var templateIndex = 0;
        int startingSkin = session.Save.GetEquippedSkin();
        int equippedSkin = startingSkin;
        for (var topLevel = 0; topLevel < TopLevelsWon; topLevel++)
        {
            int subLevels = data.GetSubLevelCount(topLevel);
            for (var subLevel = 0; subLevel < subLevels; subLevel++, templateIndex++)
            {
                coins += WinLevel(session, templateIndex, topLevel);
                AssertHudFace(hud, menu: false, level: topLevel + 1, coins: coins);
                if (subLevel < subLevels - 1)
                {
                    // Sub-levels inside a top level follow each other without a win screen.
                    session.RunUntil(() => session.Game.CurrentSceneTemplateIndex == templateIndex + 1, GameSession.Seconds(data.m_loadNextLevelDelayWithoutWinScreen + 1), "the next sub-level loaded");
                    Assert.False(session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, "no win screen between sub-levels");
                    session.WatchAndCloseAd();
                }
            }

            // The last sub-level opens the win screen; the saved record already counts the top level.
            Assert.Equal(topLevel + 1, session.Save.Data.m_topLevelIndex);
            Assert.Equal(topLevel + 1, session.Save.Data.m_levelsCompletedCount);
            coins += FinishOnWinScreen(session, topLevel, watchMultiplierAd: topLevel == 1, ref equippedSkin);

            // From the third completed top level on, continuing asks for a review; the player closes it.
            var review = session.UI.GetUIElement("Wnd_ReviewPrompt") as UIReviewPrompt;
            Assert.Equal(topLevel + 1 >= 3, review is { SceneObject.ActiveInHierarchy: true });
            if (review is { SceneObject.ActiveInHierarchy: true })
            {
                session.Tap(review.m_closeButton!);
                session.RunUntil(() => !review.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the review window closed");
            }

            session.RunUntil(() => session.Game.CurrentSceneTemplateIndex == templateIndex, GameSession.Seconds(data.m_loadNextLevelDelay + 1), "the next top level loaded");
            session.WatchAndCloseAd();
            session.WaitForTheLevelToSlideIn();
            AssertHudFace(hud, menu: false, level: topLevel + 2, coins: coins);
        }

        // The random skin reward comes every one or two won top levels, before any other reward window.
        Assert.NotEqual(startingSkin, equippedSkin);

        // Quit on the first sub-level of the next top level: the quit notification saves.
        Assert.Equal(equippedSkin, session.Save.GetEquippedSkin());
        File.Delete(SaveFile);
        session.Quit();
        Assert.True(File.Exists(SaveFile), "the game saved at quit");
        Assert.True(session.Save.Data.m_tutorialCompleted);

        AssertEvents(templateIndex);
        AssertSavedRecord(TopLevelsWon, coins, equippedSkin);
        Resume(TopLevelsWon, templateIndex, coins, equippedSkin);
    }

    /// <summary>The first-start consent window: welcome page, then "accept all"; the choice is saved at once.</summary>
    private void ConsentToEverything(GameSession session)
    {
        session.RunUntil(() => GameUIManager.Instance?.Hud is not null, GameSession.Seconds(15), "the ad SDK initialised and the game UI came up");
        Assert.False(File.Exists(SaveFile), "nothing is saved before the player chose");
        var consent = session.UI.GetUIElement("Wnd_PrivacyPolicy") as UIPrivacyPolicy;
        Assert.NotNull(consent);
        Assert.True(consent.SceneObject.ActiveInHierarchy, "the consent window opens at the first start");
        Assert.Equal(PrivacyPolicyState.Welcome, consent.State);
        Assert.False(session.UI.IsPrivacyPolicyDone);

        session.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.UI.IsPrivacyPolicyDone, GameSession.Seconds(2), "the consent window closed");

        Assert.False(consent.SceneObject.ActiveInHierarchy);
        Assert.True(File.Exists(SaveFile), "the consent is saved when the window closes");
        var saved = SaveDataFunctions.Load(SaveFile, SaveDataFormat.Read);
        Assert.NotNull(saved);
        Assert.True(saved.m_hasSeenPrivacyPolicy);
        Assert.True(saved.m_hasUserConsentAnalytics);
        Assert.True(saved.m_hasUserConsentAdvertising);
        Assert.True(session.Hub.Ads.HasUserConsent);
        var banner = session.UI.GetUIElement("Wnd_PrivacyPolicyBanner");
        Assert.True(banner is null || !((UIPrivacyPolicyBanner)banner).m_bannerObjToEnable!.ActiveInHierarchy, "no consent banner once both consents are given");
    }

    /// <summary>Plays the loaded level's solution; returns the coins the level paid.</summary>
    private static long WinLevel(GameSession session, int templateIndex, int topLevel)
    {
        Assert.Equal(templateIndex, session.Game.CurrentSceneTemplateIndex);
        session.WaitForTheLevelToSlideIn();
        Assert.Equal($"LEVEL {topLevel + 1}", GameSession.TextAt(session.Hud, "Top/Level"));
        long before = session.Save.GetCoins();
        var solution = session.Game.CurrentSceneTemplate!.GetComponent<LevelSolution>()!;

        session.PlaySolution(GameSession.Seconds(20));

        var manager = LevelManager.Instance!;
        long paid = session.Save.GetCoins() - before;
        Assert.Equal((solution.m_expectedCoins * manager.BonusCoinsMultiplier) + GameManager.Data.m_coinsFixedAmountOnLevelCompleted, paid);
        return paid;
    }

    /// <summary>
    /// The win screen of a top level: level number, coins won, the multiplier offer, a reward window when one is due,
    /// then continue. Returns the coins the multiplier ad paid (0 when not watched).
    /// </summary>
    private static long FinishOnWinScreen(GameSession session, int topLevel, bool watchMultiplierAd, ref int equippedSkin)
    {
        var data = GameManager.Data;
        session.RunUntil(() => session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(data.m_delayWinScreen + 1), "the win screen opened");
        var win = (UIWinScreen)session.UI.WinScreen!;
        Assert.False(session.Hud.SceneObject.ActiveSelf, "the HUD hides behind the win screen");
        Assert.Equal((topLevel + 1).ToString(CultureInfo.InvariantCulture), win.m_textLevelIndex!.Value); // the number the HUD showed
        int won = LevelManager.Instance!.GetCollectedCurrency((int)CurrencyType.Coin, withRatingCoins: true);
        Assert.Equal(won, win.NumCoinsCollected);

        HandleRewardWindows(session, win, ref equippedSkin);
        Assert.Equal(UIWinScreenState.Continue, win.State);
        session.Frames(GameSession.Seconds(win.m_animDurationCollectedCoins + 0.2));
        Assert.Equal($"+{won}", win.m_textNumCollectedCoins!.Value);
        Assert.Equal($"x{UIWinScreen.GetCoinMultiplier()}", win.m_textCoinMultiplier!.Value);
        Assert.Equal((won * UIWinScreen.GetCoinMultiplier()).ToString(CultureInfo.InvariantCulture), win.m_textBonusCoins!.Value);
        Assert.True(win.m_buttonContinue!.SceneObject.ActiveInHierarchy);

        long bonus = 0;
        if (watchMultiplierAd)
        {
            session.RunUntil(() => win.m_buttonWatchRV!.Interactable, GameSession.Seconds(10), "the multiplier's rewarded ad is ready");
            long before = session.Save.GetCoins();
            session.Tap(win.m_buttonWatchRV!);
            session.RunUntil(() => session.Hub.Ads.CurrentAd is { IsRewarded: true }, GameSession.Seconds(3), "the rewarded ad is on screen");
            Assert.True(session.WatchAndCloseAd());
            session.RunUntil(() => win.HasReceivedReward, GameSession.Seconds(2), "the multiplier paid");
            bonus = session.Save.GetCoins() - before;
            Assert.Equal(win.NumBonusCoins, bonus);
            Assert.False(win.m_buttonWatchRV!.Interactable, "the multiplier pays once");
        }

        session.Tap(win.m_buttonContinue!);
        session.RunUntil(() => !win.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the win screen closed");
        Assert.True(session.Hud.SceneObject.ActiveSelf, "the HUD is back");
        return bonus;
    }

    /// <summary>
    /// The reward window a win may bring: the random skin is claimed with a rewarded ad (and worn from then on), the
    /// chest room and the random gift are left through their own way out, until the win screen offers to continue.
    /// </summary>
    private static void HandleRewardWindows(GameSession session, UIWinScreen win, ref int equippedSkin)
    {
        session.RunUntil(() => win.State != UIWinScreenState.Uninitialized, GameSession.Seconds(1), "the win screen chose its first state");
        for (var attempt = 0; attempt < 10 && win.State != UIWinScreenState.Continue; attempt++)
        {
            switch (win.CurrentOpenWindow)
            {
                case UIRandomSkinReward { SceneObject.ActiveInHierarchy: true } skinReward:
                    int offered = UIRandomSkinReward.GetSkinIndex();
                    Assert.False(session.Save.HasUnlockedSkin(offered), "the random skin reward offers a skin the player lacks");
                    session.Tap(GameSession.ButtonAt(skinReward, "Panel/Claim"));
                    session.RunUntil(() => session.Hub.Ads.CurrentAd is { IsRewarded: true }, GameSession.Seconds(3), "the skin's rewarded ad is on screen");
                    Assert.True(session.WatchAndCloseAd());
                    session.RunUntil(() => !skinReward.SceneObject.ActiveInHierarchy, GameSession.Seconds(3), "the skin reward closed after the claim");
                    Assert.True(session.Save.HasUnlockedSkin(offered));
                    Assert.Equal(offered, session.Save.GetEquippedSkin());
                    equippedSkin = offered;
                    break;
                case { SceneObject.ActiveInHierarchy: true } window:
                    session.Tap(GameSession.DecliningButton(window));
                    break;
            }

            session.Frames(GameSession.Seconds(1));
        }
    }

    private static void AssertHudFace(HUD hud, bool menu, int level, long coins)
    {
        Assert.Equal(menu, hud.IsMenuOpen);
        Assert.Equal(menu, hud.Transform.Find("Menu")!.SceneObject.ActiveInHierarchy);
        Assert.Equal(!menu, hud.Transform.Find("InLevel")!.SceneObject.ActiveInHierarchy);
        Assert.Equal($"LEVEL {level}", GameSession.TextAt(hud, "Top/Level"));

        // The counter counts up to the saved total (flying coins first), then shows it as a plain number.
        var counter = hud.m_textCoins!;
        var session = EngineRuntime.Current;
        for (var i = 0; i < GameSession.Seconds(4) && counter.Value != coins.ToString(CultureInfo.InvariantCulture); i++)
        {
            session.RunFrame(session.Options.HeadlessFrameDelta);
        }

        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), counter.Value);
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins());
    }

    /// <summary>Level starts for every template played and level completions for every one won, in order, in both files.</summary>
    private void AssertEvents(int templatesWon)
    {
        var appEvents = ReadJsonLines("app-events.jsonl");
        var starts = appEvents.Where(e => e.GetProperty("event").GetString() == "level_start").Select(e => e.GetProperty("parameters").GetProperty("level").GetInt32()).ToList();
        var achieved = appEvents.Where(e => e.GetProperty("event").GetString() == "level_achieved").Select(e => e.GetProperty("parameters").GetProperty("level").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(0, templatesWon + 1), starts);
        Assert.Equal(Enumerable.Range(0, templatesWon), achieved);
        Assert.Single(appEvents, e => e.GetProperty("event").GetString() == "tutorial_completed");

        var progression = ReadJsonLines("analytics.jsonl")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression02").GetString()}")
            .ToList();
        var expected = Enumerable.Range(0, templatesWon).SelectMany(i => new[] { $"Start level_{i}", $"Complete level_{i}" }).Append($"Start level_{templatesWon}");
        Assert.Equal(expected, progression);
    }

    /// <summary>The file as `fletch save show` prints it.</summary>
    private void AssertSavedRecord(int topLevel, long coins, int equippedSkin)
    {
        Assert.True(m_app.Run("save", "show", SaveFile) == ExitCodes.Success, m_app.Error);
        using var record = JsonDocument.Parse(m_app.Out);
        var root = record.RootElement;
        Assert.Equal(topLevel, root.GetProperty("m_topLevelIndex").GetInt32());
        Assert.Equal(topLevel, root.GetProperty("m_levelsCompletedCount").GetInt32());
        Assert.Equal(coins, root.GetProperty("m_currencies")[0].GetInt64());
        Assert.Equal(equippedSkin, root.GetProperty("m_equippedSkinIndex").GetInt32());
        Assert.True(root.GetProperty("m_tutorialCompleted").GetBoolean());
        Assert.True(root.GetProperty("m_hasSeenPrivacyPolicy").GetBoolean());
    }

    /// <summary>The second start, through the command line in the same data folder: no consent, the saved top level.</summary>
    private void Resume(int topLevel, int templateIndex, long coins, int equippedSkin)
    {
        var script = m_app.WriteFile("resume.json", $$"""
            {
              "steps": [
                { "waitSeconds": 9 },
                { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "CurrentSceneTemplateIndex", "equals": {{templateIndex}}, "label": "the first sub-level of the saved top level" },
                { "assert": "value", "object": "GameManager(Clone)/GameUIManager(Clone)/HUD/Top/Level", "component": "Text", "member": "Value", "equals": "LEVEL {{topLevel + 1}}", "label": "the HUD shows the saved top level" },
                { "assert": "active", "object": "GameManager(Clone)/GameUIManager(Clone)/HUD/Menu", "label": "the game starts in the main menu" }
              ]
            }
            """);

        var code = m_app.Run("--headless", "--scene", "game", "--data-dir", m_app.DataDirectory, "--script", script);

        Assert.True(code == ExitCodes.Success, m_app.Error);
        var ui = GameUIManager.Instance!;
        Assert.True(ui.IsPrivacyPolicyDone, "a player who consented sees no consent window again");
        Assert.False(ui.GetUIElement("Wnd_PrivacyPolicy") is { SceneObject.ActiveInHierarchy: true });
        Assert.Equal(topLevel, GameManager.SaveDataManager.Data.m_topLevelIndex);
        Assert.Equal(equippedSkin, GameManager.SaveDataManager.GetEquippedSkin());
        AssertHudFace(ui.Hud!, menu: true, level: topLevel + 1, coins: coins);

        // The archers of the level wear the saved skin.
        string look = Resources.Get<SkinTable>(SkinTable.ContentId)!.m_dataArray[equippedSkin].m_object!.Name;
        var bows = new List<CarResetter>();
        GameManager.Instance!.CurrentSceneTemplate!.GetComponentsInChildren(bows);
        Assert.NotEmpty(bows);
        Assert.All(bows, bow => Assert.StartsWith(look, bow.Skin!.Name, StringComparison.Ordinal));
        var starts = ReadJsonLines("app-events.jsonl").Count(e => e.GetProperty("event").GetString() == "level_start");
        Assert.Equal(templateIndex + 2, starts);
    }

    private List<JsonElement> ReadJsonLines(string name)
    {
        var path = Path.Combine(m_app.DataDirectory, name);
        Assert.True(File.Exists(path), $"{name} was written");
        return [.. File.ReadAllLines(path).Where(line => line.Length > 0).Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    }
}
