using Assets.Scripts.Game;

namespace Fletch.Tools.Editor;

/// <summary>
/// Replays the level as it stands in the editor, saved or not: the document is written into a scratch copy of the
/// content folder (made on first use, removed on dispose) and replayed there headless, as `fletch levels verify`
/// replays shipped levels. Each replay replaces the engine runtime; the editor builds its own again afterwards.
/// </summary>
internal sealed class EditorVerifier(string contentDirectory) : IDisposable
{
    private string? _workspace;

    /// <summary>The scratch content folder holding the document (null before the first replay).</summary>
    public string? Workspace => _workspace is null ? null : Path.Combine(_workspace, "content");

    /// <summary>Writes the document into the scratch content and returns that folder.</summary>
    public string Prepare(LevelDocument document)
    {
        if (_workspace is null)
        {
            _workspace = Path.Combine(Path.GetTempPath(), "fletch-editor-verify-" + Guid.NewGuid().ToString("N"));
            CopyFolder(contentDirectory, Path.Combine(_workspace, "content"));
        }

        var content = Path.Combine(_workspace, "content");
        document.Save(content);
        return content;
    }

    /// <summary>Replays the document's solution (or other drawings) once and reports what happened.</summary>
    public (LevelReplayResult Result, LevelSolution? Solution) Replay(LevelDocument document, IReadOnlyList<LevelSolutionStroke>? strokes = null, List<string>? log = null)
    {
        var content = Prepare(document);
        var player = new LevelSolutionPlayer(content)
        {
            LogSink = (level, line) => log?.Add($"{level}: {line}"),
            StrokesOverride = strokes is null ? null : _ => strokes,
        };
        try
        {
            var result = player.Play(document.Id);
            return (result, player.LastSolution);
        }
        finally
        {
            Engine.Log.Reset();
        }
    }

    /// <summary>The checks of `fletch levels verify` for the document, one line per check.</summary>
    public IReadOnlyList<string> Verify(LevelDocument document, int bucket, int position)
    {
        var (result, solution) = Replay(document);
        var ok = result.Verified(solution);
        return [(ok ? "PASSED " : "FAILED ") + LevelsVerifyCommand.Describe(bucket, position + 1, result, solution, ok)];
    }

    public void Dispose()
    {
        if (_workspace is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_workspace, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
