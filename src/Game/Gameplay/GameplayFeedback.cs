namespace Assets.Scripts.Game;

/// <summary>
/// The sounds and haptic pulses of the gameplay components, in one place: haptics only while the player's vibration
/// switch is on, sounds through the game's audio manager (silent while there is none).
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
            Fletch.Engine.Haptics.Haptics.Play(hapticType);
        }
    }

    /// <summary>Plays a sound through the audio manager; without one (a bare level, a test) the log notes it.</summary>
    public static void PlaySound(string soundId)
    {
        if (AudioManager2D.Instance is { } audio)
        {
            audio.PlaySound(soundId);
        }
        else
        {
            Fletch.Engine.Log.Info($"sound '{soundId}' (no audio manager)");
        }
    }

    public static void StartLoopSound(string soundId) => AudioManager2D.Instance?.StartLoopSound(soundId);

    public static void StopLoopSound(string soundId) => AudioManager2D.Instance?.StopLoopSound(soundId);
}
