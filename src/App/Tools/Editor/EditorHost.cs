using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Raylib.Window;

namespace Fletch.Tools.Editor;

/// <summary>
/// Runs the editor: one engine runtime per mode (editing, playing, recording), built from the session, which lives
/// outside the engine; switching modes, verifying and finishing a recording happen between frames and replace the
/// runtime, so the window and the script carry on with the next one. Tools that replay levels (the solution player)
/// replace the runtime too, which is why nothing of the editor's state lives in it.
/// </summary>
internal sealed class EditorHost : IDisposable
{
    private readonly EditorSession _session;
    private readonly EditorHostSettings _settings;
    private readonly TextWriter _output;
    private readonly EditorVerifier _verifier;
    private readonly List<string> _report = [];
    private Action? _pending;
    private IInputSource? _input;
    private IPlatformBackend? _backend;

    public EditorHost(EditorSession session, EditorHostSettings settings, TextWriter output)
    {
        _session = session;
        _settings = settings;
        _output = output;
        _verifier = new EditorVerifier(session.ContentDirectory);
    }

    public EngineRuntime? Runtime { get; private set; }

    public EditorController? Controller { get; private set; }

    /// <summary>The last verification's or recording's lines, shown in the panel.</summary>
    public IReadOnlyList<string> Report => _report;

    /// <summary>Creates the runtime for a mode and builds the editor in it.</summary>
    public EngineRuntime Build(EditorMode mode)
    {
        var runtime = EngineRuntime.Create(new EngineOptions
        {
            Seed = 1,
            ContentDirectory = _session.ContentDirectory,
            DataDirectory = _settings.DataDirectory,
            Headless = _settings.Headless,
            ScreenWidth = _backend?.ScreenWidth ?? _settings.ScreenWidth,
            ScreenHeight = _backend?.ScreenHeight ?? _settings.ScreenHeight,
        });
        Log.Verbose = _settings.Verbose;
        if (_settings.LogSink is { } sink)
        {
            Log.Sink = sink;
        }

        var layers = Path.Combine(_session.ContentDirectory, PhysicsLayerSettings.ContentRelativePath);
        if (File.Exists(layers))
        {
            Physics2D.LoadLayerSettings(layers);
        }

        LevelSolutionPlayer.CreateMainScene();
        var editor = new SceneObject("LevelEditor");
        Controller = editor.AddComponent<EditorController>();
        Controller.Setup(_session, this, mode);
        Runtime = runtime;
        Attach();
        return runtime;
    }

    public void RequestMode(EditorMode mode) => _pending = () =>
    {
        Build(mode);
        _session.Message = mode switch
        {
            EditorMode.Play => "Playing the level as it is",
            EditorMode.Record => "Recording: draw the solution from the bows",
            _ => _session.Message,
        };
    };

    public void RequestSave() => _pending = Save;

    public void RequestVerify() => Later("Checking the level: the solution at every finger speed, the probe, the audit", () =>
    {
        Verify();
        Build(EditorMode.Edit);
    });

    /// <summary>Keeps recorded drawings as the level's solution, with the coins and keys a replay of them collects.</summary>
    public void RequestFinishRecording(IReadOnlyList<RecordedStroke> strokes) => Later("Replaying the recorded drawings", () =>
    {
        FinishRecording(strokes);
        Build(EditorMode.Edit);
    });

    /// <summary>
    /// Work that holds the window for a moment (headless replays): the message shows for one frame first, so the
    /// window says what it is doing while it waits.
    /// </summary>
    private void Later(string message, Action work) => _pending = () =>
    {
        _session.Message = message;
        _pending = work;
    };

    /// <summary>Runs the editor until the window closes, the frame limit is reached, the script ends or the token is cancelled.</summary>
    public int Run(IPlatformBackend backend, ScriptedInput? script, int maxFrames, CancellationToken cancellation)
    {
        _backend = backend;
        if (script is not null)
        {
            script.PositionMapper ??= position => position * new Vector2(backend.ScreenWidth / EditorLayout.Width, backend.ScreenHeight / EditorLayout.Height);
        }

        var runtime = Build(EditorMode.Edit);
        backend.Initialize(runtime);
        _input = script ?? backend.InputSource;
        Attach();
        var frames = 0;
        var shown = (_session.Version, _session.Message);
        try
        {
            while (!cancellation.IsCancellationRequested && !backend.CloseRequested && !Runtime!.QuitRequested)
            {
                if ((maxFrames > 0 && frames >= maxFrames) || script is { IsFinished: true })
                {
                    break;
                }

                var delta = backend.BeginFrame();
                Runtime.ScreenWidth = backend.ScreenWidth;
                Runtime.ScreenHeight = backend.ScreenHeight;
                Runtime.RunFrame(delta);
                backend.Present(Runtime);
                frames++;
                if (_settings.Headless && (_session.Version, _session.Message) != shown)
                {
                    // Scripted runs have no window to read: what the panel would say goes to the output.
                    shown = (_session.Version, _session.Message);
                    _output.WriteLine("edit: " + _session.Message);
                }

                if (_pending is { } pending)
                {
                    _pending = null;
                    pending();
                }
            }
        }
        finally
        {
            Runtime?.NotifyQuit();
        }

        return frames;
    }

    public void Save()
    {
        var wasNew = _session.Document.IsNew;
        var path = _session.Save();
        var line = wasNew
            ? $"saved {path}; entered {_session.Document.Id} in bucket {_session.Bucket} at place {_session.BucketPosition + 1}"
            : $"saved {path}";
        _output.WriteLine("edit: " + line);
        if (wasNew && BucketGrouping.Problem(_session.ContentDirectory, _session.Bucket) is { } grouping)
        {
            _report.Clear();
            _report.Add(grouping);
            _output.WriteLine("edit: note: " + grouping);
        }
    }

    public void Verify()
    {
        _report.Clear();
        var (passed, lines) = _verifier.Verify(_session.Document, _session.Bucket, _session.BucketPosition);
        _report.Add(passed ? "PASSED: verify, probe and audit" : "FAILED: verify, probe or audit");
        _report.AddRange(lines);
        _session.Message = passed ? "Verify passed" : "Verify FAILED";
        foreach (var line in _report)
        {
            _output.WriteLine("edit: verify: " + line);
        }
    }

    public void FinishRecording(IReadOnlyList<RecordedStroke> strokes)
    {
        _report.Clear();
        if (strokes.Count == 0)
        {
            _session.Message = "Nothing was drawn from a bow; the solution is unchanged";
            return;
        }

        // The finger's points, thinned to the ones that shape the path; the replay draws what will be stored.
        var paths = strokes.Select(stroke => (stroke.Arrow, Path: PathSimplifier.Simplify(stroke.Press, stroke.Points, PathSimplifier.Tolerance))).ToList();
        var replay = paths.Select(stroke => new LevelSolutionStroke { m_arrow = stroke.Arrow, m_path = [.. stroke.Path] }).ToList();
        var (result, _) = _verifier.Replay(_session.Document, replay);
        _session.SetSolution([.. paths.Select(stroke => (stroke.Arrow, stroke.Path))], result.Coins, result.Keys);
        _session.Message = $"Recorded {strokes.Count} drawing(s): replayed, {(result.Won ? "won" : "NOT won")}, coins {result.Coins}, keys {result.Keys}";
        _report.Add(_session.Message);
    }

    public void Dispose() => _verifier.Dispose();

    /// <summary>Points the backend and the input at the current runtime.</summary>
    private void Attach()
    {
        if (Runtime is null || _backend is null)
        {
            return;
        }

        if (_backend is RaylibWindowBackend window)
        {
            window.Attach(Runtime);
        }
        else if (_backend is HeadlessBackend headless)
        {
            headless.Initialize(Runtime);
        }

        Runtime.Input.Source = _input;
    }
}
