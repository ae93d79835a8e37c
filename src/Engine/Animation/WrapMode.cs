namespace Fletch.Engine.Animation;

/// <summary>What a curve or clip does outside its key range.</summary>
public enum WrapMode
{
    /// <summary>Holds the first or last value.</summary>
    Clamp,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards and backwards in turn.</summary>
    PingPong,
}
