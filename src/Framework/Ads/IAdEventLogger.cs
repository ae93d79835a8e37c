namespace TesselHelpers;

/// <summary>Reports the moments of an ad under the placement name of the screen that showed it.</summary>
public interface IAdEventLogger
{
    void LogAppEventRewardedAdClicked(string adName);

    void LogAppEventRewardedAdShown(string adName);

    void LogAppEventRewardedAdClosed(string adName);

    void LogAppEventRewardedAdReceivedReward(string adName);

    void LogAppEventUnrewardedAdShown(string adName);

    void LogAppEventUnrewardedAdClosed(string adName);
}
