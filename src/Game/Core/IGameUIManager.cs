namespace Assets.Scripts.Game;

/// <summary>
/// The game UI manager as the game manager drives it: initialised once right after it was created from its
/// template, then asked every frame whether the privacy consent flow is done.
/// </summary>
public interface IGameUIManager
{
    bool IsPrivacyPolicyDone { get; }

    void Init(
        SaveDataManager privacyPolicySaveData,
        object? privacyPolicyIsIngame,
        int startChildIndex,
        int messageBoxLayer,
        int popupWindowLayer,
        int blackBackgroundLayer);

    /// <summary>The open UI element (window) named <paramref name="name"/>, or null when none exists.</summary>
    Fletch.Engine.Component? FindUIElement(string name) => null;
}
