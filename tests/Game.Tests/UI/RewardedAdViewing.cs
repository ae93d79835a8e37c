namespace Fletch.Game.Tests.UI;

/// <summary>Plays the simulated rewarded ad on screen to its reward and closes it, as the player would.</summary>
internal static class RewardedAdViewing
{
    public static void WatchShownAdToTheEnd(this GameBootHarness game)
    {
        Assert.True(game.RunUntil(() => game.Hub.Ads.CurrentAd is { CanClose: true, IsRewardEarned: true }, 60 * 60), "no rewarded ad came to its reward");
        Assert.True(game.Hub.Ads.CurrentAd!.Close());
        Assert.True(game.RunUntil(() => game.Hub.Ads.CurrentAd is null, 10 * 60));
        game.Frames(5);
    }
}
