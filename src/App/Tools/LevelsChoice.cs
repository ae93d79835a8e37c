using System.Globalization;
using Assets.Scripts.Game;

namespace Fletch.Tools;

/// <summary>
/// A level a designer names for a run (--level, FLETCH_LEVEL): a number counts in the active bucket from 1, an id
/// ("levels/normal/level_012") is looked up in every bucket of the game data.
/// </summary>
internal static class LevelsChoice
{
    /// <summary>What a choice picked: the bucket (from 0, -1 for a template in no bucket), its position (from 1) and id.</summary>
    public sealed record Pick(int Bucket, int Position, string Id)
    {
        public string Describe(string title) =>
            Bucket < 0
                ? $"{Id}{Title(title)}, in no bucket of data/game-data.json"
                : string.Create(CultureInfo.InvariantCulture, $"bucket {Bucket} level {Position}: {Id}{Title(title)}");

        private static string Title(string title) => string.IsNullOrEmpty(title) ? string.Empty : $" ({title})";
    }

    /// <summary>Resolves a choice; null with the reason in <paramref name="problem"/> when it names no level.</summary>
    /// <param name="allowOutsideBuckets">An id of a template that is in no bucket is still picked (to watch a level before it is added).</param>
    public static Pick? Resolve(GameManagerData data, string value, int activeBucket, bool allowOutsideBuckets, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(value);
        problem = null;
        SceneTemplatesBucket[] buckets = data.m_sceneTemplatesBuckets;
        int bucket = Math.Clamp(activeBucket, 0, Math.Max(0, buckets.Length - 1));
        string[] active = buckets.Length > 0 ? buckets[bucket]?.m_sceneTemplates ?? [] : [];
        string text = value.Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (number >= 1 && number <= active.Length)
            {
                return new Pick(bucket, number, active[number - 1]);
            }

            problem = string.Create(CultureInfo.InvariantCulture, $"there is no level {number}: bucket {bucket} has {active.Length} level templates (1 to {active.Length})");
            return null;
        }

        for (int index = 0; index < buckets.Length; index++)
        {
            int position = Array.IndexOf(buckets[index]?.m_sceneTemplates ?? [], text);
            if (position >= 0)
            {
                return new Pick(index, position + 1, text);
            }
        }

        if (allowOutsideBuckets)
        {
            return new Pick(-1, 0, text);
        }

        problem = $"'{text}' is no level template of any bucket of data/game-data.json (give a number, or an id such as {(active.Length > 0 ? active[0] : "levels/normal/level_001")})";
        return null;
    }
}
