using Assets.Scripts.Game;
using Fletch.Engine;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// A new player plays every top level of a bucket through the real game headless, over six starts on one data
/// folder: win screens and their reward windows, the daily reward, a replay from the win screen and one from the
/// level selection, the review window (closed once, rated once) with the interstitials it lets through, and the
/// wrap to the first top level after the last. After every start the saved file holds what the player did.
/// </summary>
public sealed class WholeBucketJourneyTests(ITestOutputHelper output) : IDisposable
{
    private readonly AppHarness m_app = new();

    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    [Fact]
    public void A_new_player_plays_every_top_level_of_the_normal_bucket_over_six_starts()
    {
        var player = new JourneyPlayer(m_app.DataDirectory);

        // Start 1: the consent, then the first top level from the main menu.
        player.Start();
        Assert.Equal(0, GameManager.Data.difficulty_bucket);
        player.TapToPlay();
        var win = player.PlayTopLevel(0);
        player.SettleWinScreen(win, watchAds: true);
        player.Continue(win);
        player.Quit();

        PlayTheRestOfTheBucket(player, bucket: 0);
    }

    [Fact]
    public void A_new_player_in_the_hard_bucket_plays_every_top_level_of_it_over_six_starts()
    {
        string hard = m_app.WriteFile("hard.json", File.ReadAllText(ShippedRemoteConfig()).Replace("\"hard_bucket\": \"0\"", "\"hard_bucket\": \"1\"", StringComparison.Ordinal));
        var player = new JourneyPlayer(m_app.DataDirectory, hard);

        // Start 1: the consent; the server puts the player in the hard bucket, from the next start on from the first level.
        player.Start();
        player.Session.RunUntil(() => player.Session.RemoteValuesApplied, GameSession.Seconds(10), "the remote values arrived");
        Assert.Equal(1, GameManager.Data.difficulty_bucket);
        player.Quit();

        PlayTheRestOfTheBucket(player, bucket: 1);
    }

    /// <summary>Starts 2 to 6 of a journey whose first start is over, whatever the bucket's top levels.</summary>
    private void PlayTheRestOfTheBucket(JourneyPlayer player, int bucket)
    {
        var expected = player.Expected;

        // Start 2: the next top level; its win screen's replay plays its last stage again, which moves nothing on.
        player.Start();
        Assert.Equal(bucket, GameManager.Data.difficulty_bucket); // Start checked that the first level is of this bucket
        int topLevelCount = GameManager.Data.GetTopLevelCount();
        Assert.True(topLevelCount >= 4, $"{topLevelCount} top levels");
        int topLevel = expected.TopLevel;
        player.TapToPlay();
        var win = player.PlayTopLevel(topLevel);
        player.SettleWinScreen(win, watchAds: true);
        player.Replay(win);
        win = player.PlayLastSubLevelAgain(topLevel);
        Assert.Equal(topLevel + 1, expected.TopLevel);
        player.SettleWinScreen(win, watchAds: false);
        player.Continue(win);
        player.Quit();

        // Start 3: on to the third completed top level, where continuing asks for a review (closed unrated); no
        // interstitial played before it. The top level after it, in the same run, brings one.
        player.Start();
        player.TapToPlay();
        while (expected.LevelsCompleted < 3)
        {
            win = player.PlayTopLevel(expected.TopLevel);
            player.SettleWinScreen(win, watchAds: false);
            player.Continue(win);
        }

        Assert.True(player.HasMetReviewPrompt, "the review window came up at the third completed top level");
        Assert.Equal(0, player.Interstitials);
        win = player.PlayTopLevel(expected.TopLevel);
        Assert.True(player.Interstitials > 0, "an interstitial played after the review window");
        player.SettleWinScreen(win, watchAds: false);
        player.Continue(win);
        player.Quit();

        // Start 4: the level selection replays the top level before the saved one, which stays saved. Going home
        // asks for a review again (a new run), rated five stars this time.
        player.Start();
        int saved = expected.TopLevel;
        int replayed = Math.Max(0, saved - 1);
        player.ChooseInLevelSelection(replayed);
        win = player.PlayTopLevel(replayed);
        Assert.Equal(saved == 0 ? 1 : saved, expected.TopLevel);
        player.SettleWinScreen(win, watchAds: true);
        player.GoHome(win, rate: true);
        player.Quit();

        // Start 5: every top level left, in one run, interstitials between stages now that the player has rated;
        // the last top level starts play over at the first.
        player.Start();
        if (expected.LevelsCompleted < topLevelCount)
        {
            player.TapToPlay();
            int interstitials = player.Interstitials;
            while (expected.LevelsCompleted < topLevelCount)
            {
                win = player.PlayTopLevel(expected.TopLevel);
                player.SettleWinScreen(win, watchAds: true);
                player.Continue(win);
            }

            Assert.True(player.Interstitials > interstitials, "interstitials play once the player has rated");
        }

        player.Quit();
        Assert.NotEmpty(player.RewardWindows);

        // Start 6: the whole bucket completed and open in the level selection.
        player.Start();
        Assert.Equal(topLevelCount, expected.LevelsCompleted);
        player.Session.Tap(GameSession.ButtonAt(player.Session.Hud, "Menu/Buttons/Levels"));
        player.Session.Frames(20);
        player.AssertLevelSelection((UILevelSelection)player.Session.UI.GetUIElement("Wnd_LevelSelection")!);
        player.Quit();

        output.WriteLine($"reward windows: {string.Join(", ", player.RewardWindows)}");
        output.WriteLine($"interstitials: {player.Interstitials}");
        output.WriteLine($"drawn again: {string.Join(", ", player.Retried)}");
    }

    private static string ShippedRemoteConfig() => Path.Combine(Fletch.Engine.Content.ContentLocator.Resolve(null), "remote-config.json");
}
