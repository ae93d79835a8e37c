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

    /// <summary>
    /// Writes the document into the scratch content, with the game data as it is now and a new level entered at its
    /// place in its bucket, and returns that folder.
    /// </summary>
    public string Prepare(LevelDocument document, int bucket = -1, int position = 0)
    {
        if (_workspace is null)
        {
            _workspace = Path.Combine(Path.GetTempPath(), "fletch-editor-verify-" + Guid.NewGuid().ToString("N"));
            CopyFolder(contentDirectory, Path.Combine(_workspace, "content"));
        }

        var content = Path.Combine(_workspace, "content");
        File.Copy(GameDataBuckets.PathIn(contentDirectory), GameDataBuckets.PathIn(content), overwrite: true);
        document.Save(content);
        if (bucket >= 0 && GameDataBuckets.Read(content).BucketOf(document.Id) < 0)
        {
            GameDataBuckets.Insert(content, bucket, position, document.Id);
        }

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

    /// <summary>
    /// The checks of `fletch levels verify` (the solution replayed at every finger speed), the trivial-win probe of
    /// `fletch levels probe` and the level's part of `fletch levels audit`, on the document at its place in its bucket, in the scratch content: whether both
    /// pass, and their report lines (with the drawing that beat the level, and the replays' log of a failure).
    /// </summary>
    public (bool Passed, IReadOnlyList<string> Lines) Verify(LevelDocument document, int bucket, int position)
    {
        var content = Prepare(document, bucket, position);
        var entry = new LevelsSelection.Entry(bucket, position + 1, document.Id);
        try
        {
            var verdict = LevelsVerifyCommand.VerifyOne(content, entry);
            var probe = new LevelProbe(content) { LogSink = static (_, _) => { } }.Probe(document.Id);
            var findings = new ContentAudit(content).AuditLevel(document.Id);
            var lines = new List<string> { "verify: " + verdict.Line, "probe: " + LevelsProbeCommand.Describe(entry, probe) };
            if (probe.Falls)
            {
                lines.Add("  it wins with: " + probe.Wins[0].StrokesJson());
            }

            lines.Add(findings.Count == 0 ? "audit: nothing to mend" : $"audit: {findings.Count} thing(s) to mend");
            lines.AddRange(findings.Select(finding => "  " + finding));
            lines.AddRange(verdict.LogLines.Take(8).Select(line => "  " + line));
            return (verdict.Passed && probe.Holds && findings.Count == 0, lines);
        }
        finally
        {
            Engine.Log.Reset();
        }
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
