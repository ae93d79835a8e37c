using System.Globalization;
using System.Text.Json;

namespace Fletch.Tools.Editor;

/// <summary>
/// How a bucket's templates fall into top levels (<c>m_subLevelCounts</c>, then groups of
/// <c>m_defaultSubLevelCount</c>), to tell the designer when a new level leaves the last top level short.
/// </summary>
internal static class BucketGrouping
{
    /// <summary>A line about the bucket's grouping, or null when every top level is whole.</summary>
    public static string? Problem(string contentDirectory, int bucket)
    {
        var path = GameDataBuckets.PathIn(contentDirectory);
        var buckets = GameDataBuckets.Read(contentDirectory).Buckets;
        if (!File.Exists(path) || bucket < 0 || bucket >= buckets.Count)
        {
            return null;
        }

        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        var counts = root.TryGetProperty("m_subLevelCounts", out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Number).Select(e => e.GetInt32()).ToList()
            : [];
        var perGroup = root.TryGetProperty("m_defaultSubLevelCount", out var fallback) && fallback.ValueKind == JsonValueKind.Number ? Math.Max(1, fallback.GetInt32()) : 1;
        var left = buckets[bucket].Count;
        var topLevels = 0;
        for (var i = 0; left > 0; i++)
        {
            var size = i < counts.Count ? Math.Max(1, counts[i]) : perGroup;
            if (left < size)
            {
                return string.Create(
                    CultureInfo.InvariantCulture,
                    $"bucket {bucket} now has {buckets[bucket].Count} levels: its last top level (the {topLevels + 1}th) holds {left} of {size}; add {size - left} more levels or change m_subLevelCounts in {GameDataBuckets.RelativePath}");
            }

            left -= size;
            topLevels++;
        }

        return null;
    }
}
