using Assets.Scripts.Game;
using Fletch.Engine.Content;

namespace Fletch.Tools;

/// <summary>
/// The level templates a levels tool works on: those of the game data's buckets, or of bucket N (0-based, as the
/// remote key "hard_bucket" counts), and/or only the template at position N of each (1-based, as --level counts).
/// </summary>
internal sealed class LevelsSelection
{
    private LevelsSelection(string contentDirectory, GameManagerData data, IReadOnlyList<LevelsSelection.Entry> entries, int missing)
    {
        ContentDirectory = contentDirectory;
        Data = data;
        Entries = entries;
        MissingLevels = missing;
    }

    public string ContentDirectory { get; }

    public GameManagerData Data { get; }

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Buckets that have no template at the asked position (each reported once on the error stream).</summary>
    public int MissingLevels { get; }

    /// <summary>
    /// Reads the game data of the content folder and picks the templates; null (with the reason written to
    /// <paramref name="error"/>) when there is no game data or no such bucket.
    /// </summary>
    public static LevelsSelection? Resolve(string tool, string? contentDirectory, int? bucket, int? level, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string content = ContentLocator.Resolve(contentDirectory);
        if (Hosting.ContentFolderNote.Describe(contentDirectory) is { } note)
        {
            error.WriteLine(note);
        }

        string dataPath = Path.Combine(content, GameManagerDataLoader.AssetPath);
        if (!File.Exists(dataPath))
        {
            error.WriteLine($"{tool}: no game data at '{dataPath}'");
            return null;
        }

        GameManagerData data = GameManagerDataLoader.Load(dataPath, out IReadOnlyList<string> problems, out bool usedDefaults);
        if (usedDefaults)
        {
            foreach (string problem in problems)
            {
                error.WriteLine($"{tool}: {problem}");
            }

            return null;
        }

        SceneTemplatesBucket[] buckets = data.m_sceneTemplatesBuckets;
        if (bucket is { } only && (only < 0 || only >= buckets.Length))
        {
            error.WriteLine($"{tool}: there is no bucket {only}; the game data has {buckets.Length} (0 to {buckets.Length - 1})");
            return null;
        }

        var entries = new List<Entry>();
        int missing = 0;
        for (int index = 0; index < buckets.Length; index++)
        {
            if (bucket is { } wanted && wanted != index)
            {
                continue;
            }

            string[] templates = buckets[index]?.m_sceneTemplates ?? [];
            if (level is { } number && number > templates.Length)
            {
                error.WriteLine($"{tool}: bucket {index} has {templates.Length} templates, no level {number}");
                missing++;
                continue;
            }

            for (int position = 0; position < templates.Length; position++)
            {
                if (level is null || level == position + 1)
                {
                    entries.Add(new Entry(index, position + 1, templates[position]));
                }
            }
        }

        return new LevelsSelection(content, data, entries, missing);
    }

    /// <summary>One template: its bucket (from 0), its position in the bucket (from 1) and its id.</summary>
    public sealed record Entry(int Bucket, int Level, string Id)
    {
        public override string ToString() => $"bucket {Bucket} level {Level} {Id}";
    }
}
