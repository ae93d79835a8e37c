namespace Fletch.Engine.Audio;

/// <summary>A note of a sequencer track: step index, length in steps, pitch ("C4", "F#3", "Bb5" or a MIDI number) and volume.</summary>
public sealed class SequenceNoteData
{
    public int step;

    public int length = 1;

    public string note = "A4";

    public float volume = 1f;
}
