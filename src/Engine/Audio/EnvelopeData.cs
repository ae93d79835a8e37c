namespace Fletch.Engine.Audio;

/// <summary>Attack, decay (to the sustain level) and release times in seconds.</summary>
public sealed class EnvelopeData
{
    public float attack = 0.005f;

    public float decay = 0.05f;

    public float sustain = 0.8f;

    public float release = 0.05f;
}
