using Assets.Scripts.Game;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

/// <summary>Stands in the UI manager template: records its initialisation; the privacy flow is done unless told otherwise.</summary>
public sealed class TestUIManager : Component, IGameUIManager
{
    public bool PrivacyDone = true;

    public bool IsPrivacyPolicyDone => PrivacyDone;

    public List<string> InitCalls { get; } = [];

    public SaveDataManager? PrivacySaveData { get; private set; }

    public void Init(SaveDataManager privacyPolicySaveData, object? privacyPolicyIsIngame, int startChildIndex, int messageBoxLayer, int popupWindowLayer, int blackBackgroundLayer)
    {
        PrivacySaveData = privacyPolicySaveData;
        InitCalls.Add($"{privacyPolicyIsIngame ?? "none"},{startChildIndex},{messageBoxLayer},{popupWindowLayer},{blackBackgroundLayer}");
    }
}
