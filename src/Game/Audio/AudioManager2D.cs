using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The game's audio manager: the framework manager plus the game's sounds for crashes, collected currency, reached
/// targets and finished levels, and the player's settings. Sound effects play only while effects are on, the game
/// UI manager exists, the privacy consent flow is over and no full-screen ad shows; music is switched on under the
/// same rules with the music setting, re-checked every frame.
/// </summary>
public class AudioManager2D : BaseAudioManager2D
{
    /// <summary>The game's audio manager (the same object as <see cref="BaseAudioManager2D.InstanceBase"/>).</summary>
    public static AudioManager2D? Instance => InstanceBase as AudioManager2D;

    public override void OnEvent(BaseEvent baseEvent)
    {
        base.OnEvent(baseEvent);
        switch (baseEvent.id)
        {
            case CarCrashEvent.ID:
                PlaySound(SoundNames.car_crash);
                break;
            case CurrencyCollectedEvent.ID when baseEvent is CurrencyCollectedEvent collected:
                if (collected.type == (int)CurrencyType.Coin)
                {
                    PlaySound(SoundNames.coin_collected);
                }
                else if (collected.type == (int)CurrencyType.Key)
                {
                    PlaySound(SoundNames.key_collected);
                }

                break;
            case FinishTriggeredEvent.ID:
                PlaySound(SoundNames.car_parked);
                break;
            case LevelFinishConditionDoneEvent.ID:
                PlaySound(SoundNames.level_finished);
                break;
        }
    }

    public override bool IsAllowedToPlaySounds() =>
        TryGetSettings() is { sfxOn: true } && IsConsentFlowOver() && !IsAdShowing();

    protected override void OnStarted()
    {
        base.OnStarted();
        EventManager.AddListener(this, CarCrashEvent.ID);
        EventManager.AddListener(this, CurrencyCollectedEvent.ID);
        EventManager.AddListener(this, FinishTriggeredEvent.ID);
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
    }

    /// <summary>The music rule: audible with music on, the consent flow over and no ad showing.</summary>
    protected override void OnFrame()
    {
        if (TryGetSettings() is { musicOn: true } && IsConsentFlowOver())
        {
            SetMusicEnabled(!IsAdShowing());
        }
        else
        {
            SetMusicEnabled(false);
        }
    }

    protected override void OnDestruction()
    {
        StopMusic();
        EventManager.RemoveListener(this, CarCrashEvent.ID);
        EventManager.RemoveListener(this, CurrencyCollectedEvent.ID);
        EventManager.RemoveListener(this, FinishTriggeredEvent.ID);
        EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
        base.OnDestruction();
    }

    private static Settings? TryGetSettings() =>
        GameManager.Instance is { m_saveDataManager: { } saveData } manager && IsAlive(manager) ? saveData.Data?.m_settings : null;

    /// <summary>The game UI manager exists, its privacy window is not up and the consent flow is done.</summary>
    private static bool IsConsentFlowOver() =>
        UIManager.InstanceBase is { } ui && IsAlive(ui) && !ui.IsPrivacyPolicyWindowActive && ui.IsPrivacyPolicyDone;

    private static bool IsAdShowing() => GameManager.AdmaxManager is { State: AdmaxState.AdShowing };
}
