using Assets.Scripts.Game;
using Fletch.Engine.Content;

namespace Fletch.Hosting;

/// <summary>
/// What the game needs from its content before a run can start: both scene templates, the game data with at least one
/// level file in every bucket. A problem here ends the run before its first frame with
/// one line (the file, the JSON path where one applies, and why) and <see cref="Cli.ExitCodes.BadContent"/>; anything
/// less (a bad value that falls back to its default) is reported by the loaders and the game starts.
/// </summary>
internal static class GameContentCheck
{
    public const string GameDataId = "data/game-data";

    private static readonly string[] s_requiredTemplates = [GameScenes.BootSceneTemplate, GameScenes.MainSceneTemplate];

    /// <summary>The reason the game cannot start with this content, or null. Loaded assets stay cached for the run.</summary>
    public static string? FindFatalProblem(AssetRegistry content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (string id in s_requiredTemplates)
        {
            if (!content.Exists(id))
            {
                return $"{DisplayPath(content, id)}: the scene template is missing";
            }

            int before = content.Problems.Count;
            // Templates read lazily; counting their problems reads them now.
            if (content.GetTemplate(id) is not { } template || (template.ProblemCount > 0 && HasWholeFileProblem(content, id, before)))
            {
                return $"{DisplayPath(content, id)}: the scene template cannot be read";
            }
        }

        if (content.GetTemplate(GameScenes.MainSceneTemplate) is { } main && !main.HasComponent(nameof(GameManager)))
        {
            return $"{DisplayPath(content, GameScenes.MainSceneTemplate)}: the main scene has no GameManager";
        }

        if (!content.Exists(GameDataId))
        {
            return $"{DisplayPath(content, GameDataId)}: the game data is missing";
        }

        GameManagerData? data = content.Get<GameManagerData>(GameDataId);
        if (data is null)
        {
            // The loader has already written what is wrong, with its JSON path.
            return $"{DisplayPath(content, GameDataId)}: the game data cannot be read";
        }

        string dataPath = DisplayPath(content, GameDataId);
        SceneTemplatesBucket[] buckets = data.m_sceneTemplatesBuckets ?? [];
        if (buckets.Length == 0)
        {
            return $"{dataPath}: $.m_sceneTemplatesBuckets: no level bucket, so there is no level to play";
        }

        for (int bucket = 0; bucket < buckets.Length; bucket++)
        {
            string[] templates = buckets[bucket]?.m_sceneTemplates ?? [];
            if (templates.Length == 0)
            {
                return $"{dataPath}: $.m_sceneTemplatesBuckets[{bucket}].m_sceneTemplates: the bucket lists no level template";
            }

            // A missing level is named when it would load (the others still play); a bucket without any is fatal.
            bool anyLevel = false;
            for (int level = 0; level < templates.Length && !anyLevel; level++)
            {
                anyLevel = !string.IsNullOrWhiteSpace(templates[level]) && content.Exists(templates[level]);
            }

            if (!anyLevel)
            {
                return $"{dataPath}: $.m_sceneTemplatesBuckets[{bucket}].m_sceneTemplates: none of the {templates.Length} level templates exists (the first is '{templates[0]}')";
            }
        }

        return null;
    }

    /// <summary>A problem with the file as a whole (unreadable, not JSON, not an object), not with one value in it.</summary>
    private static bool HasWholeFileProblem(AssetRegistry content, string id, int from)
    {
        string file = DisplayPath(content, id);
        for (int i = from; i < content.Problems.Count; i++)
        {
            if (content.Problems[i].File == file && !content.Problems[i].JsonPath.StartsWith("$.", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string DisplayPath(AssetRegistry content, string id) =>
        content.DisplayPathOf(Path.Combine(content.RootDirectory, id + ".json"));
}
