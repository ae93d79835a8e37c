using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>What the HUD needs of the skin shop window when it opens it.</summary>
public interface ISkinShopWindow
{
    void Enable(AdmaxManager admaxManager, List<IAdEventLogger> adEventLoggers, int rewardedAdId, string adEventName);
}
