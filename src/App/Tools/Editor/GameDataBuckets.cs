/*
 * Reads which level ids each bucket lists and adds an id to a bucket by editing the file's text.
 * Read parses the whole file into lists that BucketOf and BucketOfFolder search. Insert works from
 * the raw bytes instead: LocateBucket finds the byte ranges of the bucket's entries, Splice puts
 * the new text between them, and the result replaces the file. An instance is a snapshot, so call
 * Read again after an Insert to see the new entry. Insert doesn't look for duplicates; its callers
 * ask BucketOf first.
 */
using System.Text;
using System.Text.Json;

namespace Fletch.Tools.Editor;

/// <summary>
/// The level buckets of content/data/game-data.json (<c>m_sceneTemplatesBuckets[n].m_sceneTemplates</c>), read, and
/// changed by inserting one line into the file's text, so the rest of the file keeps its bytes.
/// </summary>
internal sealed class GameDataBuckets
{
    public const string RelativePath = "data/game-data.json";

    private GameDataBuckets(IReadOnlyList<IReadOnlyList<string>> buckets) => Buckets = buckets;

    public IReadOnlyList<IReadOnlyList<string>> Buckets { get; }

    public static string PathIn(string contentDirectory) => Path.Combine(contentDirectory, "data", "game-data.json");

    /// <summary>
    /// A missing file gives no buckets, so lookups return -1, while malformed JSON throws.
    /// </summary>
    public static GameDataBuckets Read(string contentDirectory)
    {
        var buckets = new List<IReadOnlyList<string>>();
        var path = PathIn(contentDirectory);
        if (!File.Exists(path))
        {
            return new GameDataBuckets(buckets);
        }

        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.TryGetProperty("m_sceneTemplatesBuckets", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var bucket in list.EnumerateArray())
            {
                var ids = new List<string>();
                if (bucket.ValueKind == JsonValueKind.Object && bucket.TryGetProperty("m_sceneTemplates", out var templates) && templates.ValueKind == JsonValueKind.Array)
                {
                    ids.AddRange(templates.EnumerateArray().Where(t => t.ValueKind == JsonValueKind.String).Select(t => t.GetString()!));
                }

                // An element without a usable list still adds an empty one, so an index here stays
                // equal to the element's place in the JSON array.
                buckets.Add(ids);
            }
        }

        return new GameDataBuckets(buckets);
    }

    /// <summary>The bucket holding the level, or -1.</summary>
    public int BucketOf(string levelId)
    {
        for (var i = 0; i < Buckets.Count; i++)
        {
            // The match is exact and case-sensitive, and the first bucket holding the id wins.
            if (Buckets[i].Contains(levelId))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The bucket whose levels live in <paramref name="folder"/> ("levels/normal"), or -1.</summary>
    public int BucketOfFolder(string folder)
    {
        for (var i = 0; i < Buckets.Count; i++)
        {
            // The added slash keeps "levels/normal" from matching an id such as
            // "levels/normal2/a". An empty bucket never matches.
            if (Buckets[i].Any(id => id.StartsWith(folder + "/", StringComparison.Ordinal)))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Enters <paramref name="levelId"/> into bucket <paramref name="bucket"/> before the entry at
    /// <paramref name="position"/> (0-based; the bucket's length appends it), as one new line of the file.
    /// </summary>
    public static void Insert(string contentDirectory, int bucket, int position, string levelId)
    {
        var path = PathIn(contentDirectory);
        var bytes = File.ReadAllBytes(path);
        var (entries, arrayStart, arrayEnd) = LocateBucket(bytes, bucket);
        // With 3 entries, -1 becomes 0 (before the first) and 9 becomes 3 (append).
        position = Math.Clamp(position, 0, entries.Count);
        var quoted = JsonSerializer.Serialize(levelId);
        string updated;
        if (entries.Count == 0)
        {
            // There is no entry to take an indent from, so everything from the opening to the
            // closing bracket is replaced; the + 1 takes in the closing bracket.
            updated = Splice(bytes, arrayStart, arrayEnd + 1, "[" + quoted + "]");
        }
        else
        {
            // The old entry's indent now precedes the new one, so the indent is added again for
            // the entry pushed to the next line. Appending puts the comma first, which leaves a
            // trailing comma after the last entry in place.
            var indent = IndentBefore(bytes, entries[0].Start);
            updated = position < entries.Count
                ? Splice(bytes, entries[position].Start, entries[position].Start, quoted + ",\n" + indent)
                : Splice(bytes, entries[^1].End, entries[^1].End, ",\n" + indent + quoted);
        }

        // The text is written in full beside the target and then moved over it, so a failed write
        // leaves the game data as it was.
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, updated);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Replaces the bytes from "from" up to but not including "to"; equal offsets insert without
    /// removing anything. Both must fall on character boundaries, as token edges do.
    /// </summary>
    private static string Splice(byte[] bytes, int from, int to, string insert) =>
        Encoding.UTF8.GetString(bytes, 0, from) + insert + Encoding.UTF8.GetString(bytes, to, bytes.Length - to);

    /// <summary>
    /// Collects the spaces and tabs directly before the index; the result is empty when the entry
    /// follows its bracket at once.
    /// </summary>
    private static string IndentBefore(byte[] bytes, int index)
    {
        var start = index;
        while (start > 0 && bytes[start - 1] is (byte)' ' or (byte)'\t')
        {
            start--;
        }

        return Encoding.UTF8.GetString(bytes, start, index - start);
    }

    /// <summary>Byte ranges of the bucket's entries and of its array brackets.</summary>
    private static (List<(int Start, int End)> Entries, int ArrayStart, int ArrayEnd) LocateBucket(byte[] bytes, int bucket)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // Counts open objects and arrays: the root object is 1, the buckets array 2, a bucket
        // object 3 and its templates array 4.
        var depth = 0;
        var bucketsDepth = -1;
        var bucketIndex = -1;
        var templatesDepth = -1;
        string? pendingProperty = null;
        var entries = new List<(int, int)>();
        var arrayStart = -1;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    // The continue skips the reset below the switch, so the name lasts for exactly
                    // the next token, its value.
                    pendingProperty = reader.GetString();
                    continue;
                case JsonTokenType.StartArray:
                    depth++;
                    if (pendingProperty == "m_sceneTemplatesBuckets" && depth == 2)
                    {
                        bucketsDepth = depth;
                    }
                    else if (pendingProperty == "m_sceneTemplates" && bucketIndex == bucket && bucketsDepth > 0 && depth == bucketsDepth + 2)
                    {
                        templatesDepth = depth;
                        arrayStart = (int)reader.TokenStartIndex;
                    }

                    break;
                case JsonTokenType.StartObject:
                    depth++;
                    if (bucketsDepth > 0 && depth == bucketsDepth + 1)
                    {
                        bucketIndex++;
                    }

                    break;
                case JsonTokenType.EndArray:
                    if (depth == templatesDepth)
                    {
                        return (entries, arrayStart, (int)reader.TokenStartIndex);
                    }

                    // Once the buckets array closes, later objects at the same depth must not
                    // raise the bucket index.
                    if (depth == bucketsDepth)
                    {
                        bucketsDepth = -1;
                    }

                    depth--;
                    break;
                case JsonTokenType.EndObject:
                    depth--;
                    break;
                case JsonTokenType.String when depth == templatesDepth && templatesDepth > 0:
                    // ValueSpan holds the raw (still escaped) text, so the token is the span and its two quotes.
                    var start = (int)reader.TokenStartIndex;
                    // The end is exclusive: an 8-byte id whose opening quote is at 100 gives (100,
                    // 110).
                    entries.Add((start, start + reader.ValueSpan.Length + 2));
                    break;
            }

            pendingProperty = null;
        }

        throw new InvalidOperationException($"{RelativePath} has no bucket {bucket} with a m_sceneTemplates list");
    }
}
