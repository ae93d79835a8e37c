/*
 * Timer.Start enters Running, counting past the duration Elapsed, Stop Disabled.
 */
namespace TesselHelpers;

public enum TimerState
{
    Disabled = 0,
    Running = 1,
    Elapsed = 2,
}
