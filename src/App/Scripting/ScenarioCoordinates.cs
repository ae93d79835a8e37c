namespace Fletch.Scripting;

/// <summary>How a script's pointer positions are read. Both have the origin bottom-left and y up.</summary>
internal enum ScenarioCoordinates
{
    /// <summary>The 1080×1920 portrait reference screen, scaled to the actual screen: scripts work at any window size.</summary>
    Reference,

    /// <summary>The engine's screen pixels as they are.</summary>
    Screen,
}
