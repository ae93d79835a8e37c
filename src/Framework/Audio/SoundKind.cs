namespace TesselHelpers;

/// <summary>What a sound-table row is, which sets its loudness target and whether it ducks the music.</summary>
public enum SoundKind
{
    /// <summary>A sound effect: −18 LUFS momentary maximum.</summary>
    Effect,

    /// <summary>A win fanfare or reward jingle: may sit up to 3 LU over the effects, and ducks the music.</summary>
    Stinger,

    /// <summary>A music loop: 6 LU under the effects.</summary>
    Music,
}
