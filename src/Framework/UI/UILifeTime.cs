namespace TesselHelpers;

/// <summary>How long the UI manager keeps an element.</summary>
public enum UILifeTime
{
    /// <summary>Until it is removed.</summary>
    Permanent = 0,

    /// <summary>Destroyed when the active scene changes.</summary>
    CurrentScene = 1,
}
