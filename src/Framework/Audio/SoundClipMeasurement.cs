namespace TesselHelpers;

/// <summary>
/// One sound-table row as the player hears it (the clip times the row's volume): peak, momentary-max loudness (LUFS),
/// mean (DC), length, for clips with pitched voices the energy off their harmonic series (dB under the total), for
/// loops the step at the wrap against the steps around it;
/// <see cref="Problems"/> lists every rule of <see cref="SoundCheck"/> it breaks.
/// </summary>
public sealed record SoundClipMeasurement(
    string Id,
    SoundKind Kind,
    float Volume,
    int SampleRate,
    float Duration,
    double Peak,
    double MomentaryMax,
    double Dc,
    double? OffSeries,
    double? Seam,
    IReadOnlyList<string> Problems);
