namespace TesselHelpers;

/// <summary>What the opener of the skin shop hands it right after activating the window.</summary>
public interface ISkinShopWindow
{
    void Enable(AdmaxManager admaxManager, List<IAdEventLogger> adEventLoggers, int rewardedAdId, string adEventName);
}
