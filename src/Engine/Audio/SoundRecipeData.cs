namespace Fletch.Engine.Audio;

/// <summary>Attack, decay (to the sustain level) and release times in seconds.</summary>
public sealed class EnvelopeData
{
    public float attack = 0.005f;

    public float decay = 0.05f;

    public float sustain = 0.8f;

    public float release = 0.05f;
}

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

/// <summary>A note of a sequencer track: step index, length in steps, pitch ("C4", "F#3", "Bb5" or a MIDI number) and volume.</summary>
public sealed class SequenceNoteData
{
    public int step;

    public int length = 1;

    public string note = "A4";

    public float volume = 1f;
}

public sealed class SequenceTrackData
{
    /// <summary>How each note sounds (its frequency and duration come from the note).</summary>
    public SoundLayerData instrument = new();

    public List<SequenceNoteData> notes = [];
}

/// <summary>A small step sequencer for music loops: <see cref="steps"/> steps at <see cref="bpm"/> and <see cref="stepsPerBeat"/>.</summary>
public sealed class SequenceData
{
    public float bpm = 120f;

    public int stepsPerBeat = 4;

    public int steps = 16;

    /// <summary>Times the pattern repeats in the clip.</summary>
    public int repeats = 1;

    public List<SequenceTrackData> tracks = [];
}

/// <summary>A sound as content describes it (content/sounds/*.json): layers and/or a sequence, mixed.</summary>
public sealed class SoundRecipeData
{
    public int sampleRate = SoundSynthesizer.DefaultSampleRate;

    /// <summary>Total length in seconds; zero uses the end of the last layer or the sequence.</summary>
    public float duration;

    public float volume = 1f;

    /// <summary>Seed of the noise generator (recipes sound the same every time).</summary>
    public int seed = 1;

    public List<SoundLayerData> layers = [];

    public SequenceData? sequence;
}
