namespace Fletch.Engine.Audio;

public sealed class SequenceTrackData
{
    /// <summary>How each note sounds (its frequency and duration come from the note).</summary>
    public SoundLayerData instrument = new();

    public List<SequenceNoteData> notes = [];
}
