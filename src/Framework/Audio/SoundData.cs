using Fletch.Engine.Audio;

namespace TesselHelpers;

/// <summary>
/// One row of a sound table: an identifier, its clip, the volume it plays at and how densely it may repeat (the
/// mixer drops starts closer than <see cref="m_minInterval"/> and keeps at most <see cref="m_maxVoices"/> voices,
/// stopping the oldest).
/// </summary>
[Serializable]
public sealed class SoundData
{
    /// <summary>The identifier the game plays the sound by.</summary>
    public string m_ID = string.Empty;

    public AudioClip? m_clip;

    /// <summary>Playback volume of this sound, 0..1.</summary>
    public float m_volume = 1f;

    /// <summary>Effect, stinger (ducks the music while it sounds) or music.</summary>
    public SoundKind m_kind = SoundKind.Effect;

    /// <summary>Played as a loop (a looping effect; music always loops): its wrap is checked for a click.</summary>
    public bool m_loop;

    /// <summary>Seconds that must pass between two starts of this sound; a closer start is dropped.</summary>
    public float m_minInterval = VoiceRule.DefaultMinInterval;

    /// <summary>Voices of this sound that may sound at once; a further start stops the oldest.</summary>
    public int m_maxVoices = VoiceRule.DefaultMaxVoices;
}
