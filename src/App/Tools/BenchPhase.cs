namespace Fletch.Tools;

/// <summary>What the player sees during a measured frame.</summary>
internal enum BenchPhase
{
    Menu,
    Drawing,
    Flight,
    WinScreen,
    Other,
}
