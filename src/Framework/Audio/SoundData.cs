using Fletch.Engine.Audio;

namespace TesselHelpers;

/// <summary>One row of a sound table: an identifier, its clip and the volume it plays at.</summary>
[Serializable]
public sealed class SoundData
{
    /// <summary>The identifier the game plays the sound by.</summary>
    public string m_ID = string.Empty;

    public AudioClip? m_clip;

    /// <summary>Playback volume of this sound, 0..1.</summary>
    public float m_volume = 1f;
}
