namespace Fletch.Engine.Audio;

/// <summary>
/// One sounding voice as the backend sees it: <see cref="Key"/> is new for every start, so a backend starts a voice
/// the first time it sees a key and stops voices whose key disappeared.
/// </summary>
public readonly record struct AudioVoiceState(long Key, AudioClip Clip, float Time, float Volume, float Pitch, bool Loop, bool Paused);
