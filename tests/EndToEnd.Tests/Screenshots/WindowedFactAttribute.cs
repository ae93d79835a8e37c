namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>A test that opens a window: skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (WindowedRun.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
