using System.Runtime.InteropServices;

namespace Fletch.Hosting;

/// <summary>
/// Turns SIGINT and SIGTERM into a cancellation, so the frame loop ends and components get the quit notification
/// instead of the process dying mid-frame.
/// </summary>
internal sealed class TerminationSignals : IDisposable
{
    private readonly CancellationTokenSource _cancellation = new();
    private readonly List<PosixSignalRegistration> _registrations = [];

    private TerminationSignals()
    {
    }

    public CancellationToken Token => _cancellation.Token;

    /// <summary>The signal that ended the run, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    public static TerminationSignals Install()
    {
        var signals = new TerminationSignals();
        signals._registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, signals.OnSignal));
        signals._registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, signals.OnSignal));
        return signals;
    }

    /// <summary>No handlers (tests share the process): the token never fires.</summary>
    public static TerminationSignals None() => new();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _cancellation.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal lets the loop finish its frame and send the quit notification; a second one, for a run
        // that does not stop, ends the process the usual way.
        if (Received is not null)
        {
            return;
        }

        context.Cancel = true;
        Received = context.Signal;
        _cancellation.Cancel();
    }
}
