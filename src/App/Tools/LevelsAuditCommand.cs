using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Engine.Content;

namespace Fletch.Tools;

/// <summary>
/// "fletch levels audit [--content DIR]": the content audit without replays — the game data, every level of its
/// buckets, the screen templates and the main scene — one line per finding ("file: object: what to change [check]"),
/// then the count as the last line. Exit code 1 when anything is found.
/// </summary>
internal static class LevelsAuditCommand
{
    public const int ExitOk = 0;
    public const int ExitFound = 1;

    public static int Run(string? contentDirectory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string content = ContentLocator.Resolve(contentDirectory);
        if (Hosting.ContentFolderNote.Describe(contentDirectory) is { } note)
        {
            error.WriteLine(note);
        }

        IReadOnlyList<ContentFinding> findings;
        try
        {
            findings = new ContentAudit(content).AuditAll();
        }
        finally
        {
            Engine.Log.Reset();
        }

        foreach (ContentFinding finding in findings)
        {
            output.WriteLine(finding);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{findings.Count} findings"));
        return findings.Count > 0 ? ExitFound : ExitOk;
    }
}
