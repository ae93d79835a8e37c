namespace Fletch.Engine.Audio;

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
