using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>
/// The sounds and haptic pulses of the gameplay components, in one place: haptics only while the player's vibration
/// switch is on, sounds through the game's audio manager.
/// </summary>
internal static class GameplayFeedback
{
    /// <summary>Whether the saved setting allows haptic pulses (off when no save data is loaded).</summary>
    public static bool IsVibrationOn =>
        GameManager.Instance is { m_saveDataManager: { } save } && save.Data.m_settings.vibration;

    /// <summary>One haptic pulse of the type code, when the player allows vibration.</summary>
    public static void PlayHaptic(int hapticType)
    {
        if (IsVibrationOn)
        {
            PlayHapticPulse(hapticType);
        }
    }

    public static void PlaySound(string soundId) => GameManager.Instance?.PlaySound(soundId);

    public static void StartLoopSound(string soundId) => GameManager.Instance?.PlaySound(soundId);

    public static void StopLoopSound(string soundId) => Log.Info($"stop loop '{soundId}'");

    private static void PlayHapticPulse(int hapticType) => Fletch.Engine.Haptics.Haptics.Play(hapticType);
}
