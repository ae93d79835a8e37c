using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>
/// The UI manager of the test UI template: the framework's manager without a privacy window (its flow is then done
/// at once), recording its initialisation; <see cref="PrivacyDone"/> false keeps the flow open.
/// </summary>
public sealed class TestUIManager : UIManager
{
    public bool PrivacyDone = true;

    public List<string> InitCalls { get; } = [];

    public IPrivacyPolicySaveData? PrivacySaveData { get; private set; }

    public override void Init(
        IPrivacyPolicySaveData? privacyPolicySaveData,
        IPrivacyPolicyIsIngame? privacyPolicyIsIngame,
        int startChildIndex,
        int messageBoxLayer,
        int popupWindowLayer,
        int blackBackgroundLayer)
    {
        base.Init(privacyPolicySaveData, privacyPolicyIsIngame, startChildIndex, messageBoxLayer, popupWindowLayer, blackBackgroundLayer);
        PrivacySaveData = privacyPolicySaveData;
        InitCalls.Add($"{(privacyPolicyIsIngame is null ? "none" : "ingame")},{startChildIndex},{messageBoxLayer},{popupWindowLayer},{blackBackgroundLayer}");
        IsPrivacyPolicyDone = PrivacyDone;
    }
}
