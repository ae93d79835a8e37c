namespace Fletch.Engine.Audio;

/// <summary>
/// One voice of a recipe: a waveform from <see cref="frequency"/> (Hz) sweeping to <see cref="frequencyEnd"/>
/// (when above zero) over <see cref="duration"/> seconds from <see cref="start"/>, shaped by an envelope and
/// filtered by one-pole low- and high-pass filters (cut-offs in Hz; zero is off).
/// </summary>
public sealed class SoundLayerData
{
    public Waveform wave;

    public float frequency = 440f;

    public float frequencyEnd;

    /// <summary>Exponential sweeps sound even in pitch; linear ones in frequency.</summary>
    public bool exponentialSweep = true;

    public float start;

    public float duration = 0.2f;

    public float volume = 0.5f;

    /// <summary>Square wave duty cycle.</summary>
    public float duty = 0.5f;

    public EnvelopeData envelope = new();

    public float lowPass;

    public float highPass;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float vibratoDepth;

    public float vibratoRate = 5f;
}
