namespace Fletch.Engine.Audio;

/// <summary>
/// How often one clip may start as a one-shot: starts closer than <see cref="MinInterval"/> seconds (unscaled time)
/// to the last accepted start are dropped, and at most <see cref="MaxVoices"/> voices of the clip sound at once (a new
/// start stops the oldest). Looping starts are not limited. A clip that <see cref="DucksMusic"/> lowers the music
/// while it sounds (a win fanfare, a reward jingle).
/// </summary>
public readonly record struct VoiceRule(float MinInterval, int MaxVoices, bool DucksMusic = false)
{
    public const float DefaultMinInterval = 0.06f;

    public const int DefaultMaxVoices = 3;

    public static VoiceRule Default => new(DefaultMinInterval, DefaultMaxVoices);
}
