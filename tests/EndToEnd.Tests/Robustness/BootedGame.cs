using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Services;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The real game booted headless in a scratch data folder, with every log line kept so that tests can check what
/// was reported (and that no exception was caught by the engine's hook guards).
/// </summary>
internal sealed class BootedGame : IDisposable
{
    private readonly TempFolder? m_ownFolder;

    public BootedGame(string? dataDirectory = null)
    {
        m_ownFolder = dataDirectory is null ? new TempFolder("robust") : null;
        DataDirectory = dataDirectory ?? m_ownFolder!.Path;
        Directory.CreateDirectory(DataDirectory);
    }

    public string DataDirectory { get; }

    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    public HeadlessGame Game { get; private set; } = null!;

    public ServicesHub Hub => PlatformServices.Hub!;

    public IEnumerable<string> Exceptions => Lines.Where(static l => l.Level == LogLevel.Error && l.Line.Contains("Exception", StringComparison.Ordinal)).Select(static l => l.Line);

    /// <summary>Creates the game; <paramref name="configure"/> scripts faults and settings before the first frame.</summary>
    public HeadlessGame Start(Action<ServicesHub>? configure = null, string? contentDirectory = null, TextWriter? error = null, string? remoteConfig = null)
    {
        Game = HeadlessGame.Create(DataDirectory, seed: 5, error: error, configure: hub =>
        {
            // Deterministic services unless a test scripts its own faults.
            hub.Settings.Ads.LoadFailureRate = 0;
            hub.Settings.Ads.ConsentDialogApplies = false;
            configure?.Invoke(hub);
        }, contentDirectory: contentDirectory, logSink: (level, line) => Lines.Add((level, line)), verboseLog: true, remoteConfig: remoteConfig);
        return Game;
    }

    /// <summary>Seconds of game frames (60 per second).</summary>
    public void RunSeconds(double seconds) => Game.RunFrames((int)Math.Round(seconds * 60));

    public bool RunUntil(Func<bool> condition, double seconds) => Game.RunUntil(condition, (int)Math.Round(seconds * 60));

    public bool Logged(string text) => Lines.Exists(l => l.Line.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Reset();
        PlatformServices.Reset();
        m_ownFolder?.Dispose();
    }
}
