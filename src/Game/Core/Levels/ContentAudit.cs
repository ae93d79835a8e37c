using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// Static checks of the game's content, without playing it: the game data (grouping of the buckets into top levels,
/// icons, misspelt keys), every level template of the buckets (hint path, camera shake, particles, barrel effects,
/// tags, colours, the solution's arrows, enemies' footing, whether the level can be won at all, objects inside the
/// screen and clear of the HUD) and the screen templates and main scene (references their components need). Each
/// finding names the file, the object by its path of names and what to change. <c>fletch levels verify</c> prints
/// the level's findings before its replay; the test suite runs the whole audit over the shipped content.
/// </summary>
public sealed partial class ContentAudit
{
    private readonly string m_contentDirectory;
    private IReadOnlyList<(string Name, Rect Area)>? m_hudAreas;
    private IReadOnlyList<(string Name, Rect Area, bool IsText)>? m_menuAreas;

    public ContentAudit(string contentDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        m_contentDirectory = contentDirectory;
    }

    /// <summary>Every check over the game data, every level of its buckets and the screens.</summary>
    public IReadOnlyList<ContentFinding> AuditAll()
    {
        var findings = new List<ContentFinding>(AuditGameData());
        if (LoadData() is { } data)
        {
            foreach (string id in data.m_sceneTemplatesBuckets.SelectMany(static bucket => bucket?.m_sceneTemplates ?? []).Distinct())
            {
                findings.AddRange(AuditLevel(id));
            }
        }

        findings.AddRange(AuditScreens());
        return findings;
    }

    /// <summary>The game data: buckets of whole top levels, an icon per top level, no unknown keys.</summary>
    public IReadOnlyList<ContentFinding> AuditGameData()
    {
        var findings = new List<ContentFinding>();
        string file = GameManagerDataLoader.AssetPath;
        string path = Path.Combine(m_contentDirectory, file);
        if (!File.Exists(path))
        {
            findings.Add(new ContentFinding(ContentCheck.Grouping, file, string.Empty, "the game data is missing"));
            return findings;
        }

        findings.AddRange(UnknownKeys(path, file));
        if (LoadData() is not { } data)
        {
            return findings;
        }

        CreateRuntime();
        int subLevelSum = data.m_subLevelCounts.Sum();
        for (int bucket = 0; bucket < data.m_sceneTemplatesBuckets.Length; bucket++)
        {
            string[] templates = data.m_sceneTemplatesBuckets[bucket]?.m_sceneTemplates ?? [];
            string where = $"m_sceneTemplatesBuckets[{bucket}]";
            var grouping = new GameManagerData
            {
                m_sceneTemplatesBuckets = data.m_sceneTemplatesBuckets,
                m_subLevelCounts = data.m_subLevelCounts,
                m_defaultSubLevelCount = data.m_defaultSubLevelCount,
                difficulty_bucket = bucket,
            };
            int topLevels = grouping.GetTopLevelCount();
            int grouped = topLevels == 0 ? 0 : grouping.GetRealLevelIndex(topLevels - 1) + grouping.GetSubLevelCount(topLevels - 1);
            if (templates.Length < subLevelSum)
            {
                findings.Add(new ContentFinding(ContentCheck.Grouping, file, where,
                    $"{templates.Length} templates do not fill the listed top levels m_subLevelCounts [{string.Join(", ", data.m_subLevelCounts)}] ({subLevelSum} templates); add {subLevelSum - templates.Length} templates or shorten m_subLevelCounts"));
            }
            else if (grouped != templates.Length)
            {
                int left = templates.Length - grouped;
                int missing = data.m_defaultSubLevelCount - left;
                findings.Add(new ContentFinding(ContentCheck.Grouping, file, where,
                    $"{left} of its {templates.Length} templates ({string.Join(", ", templates.Skip(grouped))}) belong to no top level: after m_subLevelCounts [{string.Join(", ", data.m_subLevelCounts)}] the rest go in whole groups of m_defaultSubLevelCount {data.m_defaultSubLevelCount}; add {missing} more templates to make a whole group, or remove {left}"));
            }

            for (int topLevel = 0; topLevel < topLevels; topLevel++)
            {
                string[] icons = data.m_topLevelIcons;
                string? icon = icons.Length == 0 ? null : icons[topLevel % icons.Length];
                if (icon is null || !Resources.TryGet(icon, out Sprite? _))
                {
                    findings.Add(new ContentFinding(ContentCheck.Icons, file, $"m_topLevelIcons",
                        icon is null
                            ? $"bucket {bucket} top level {topLevel + 1} has no icon: the list is empty; add sprite ids (sprites/levels/icons/top_level_NN)"
                            : $"bucket {bucket} top level {topLevel + 1} shows the icon '{icon}', which does not load"));
                    break;
                }
            }
        }

        return findings;
    }

    private static IEnumerable<ContentFinding> UnknownKeys(string path, string file)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException exception)
        {
            return [new ContentFinding(ContentCheck.GameDataKeys, file, string.Empty, $"the game data is not valid JSON: {exception.Message}")];
        }

        if (root is null)
        {
            return [];
        }

        var known = typeof(GameManagerData).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(static field => field.Name)
            .Concat(typeof(GameManagerData).GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(static property => property.CanWrite).Select(static property => property.Name))
            .ToHashSet(StringComparer.Ordinal);
        return root.Select(static pair => pair.Key).Where(key => !known.Contains(key)).Select(key =>
        {
            string? nearest = known.MinBy(name => EditDistance(name, key));
            string hint = nearest is not null && EditDistance(nearest, key) <= Math.Max(2, key.Length / 4) ? $"; did you mean '{nearest}'?" : string.Empty;
            return new ContentFinding(ContentCheck.GameDataKeys, file, key, $"the game data has no field '{key}', so the game ignores it{hint}");
        }).ToList();
    }

    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int substitution = previous[j - 1] + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j], current[j - 1]) + 1);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }

    /// <summary>The main menu's areas on the reference screen, as the level checks measure them.</summary>
    public IReadOnlyList<(string Name, Rect Area, bool IsText)> MainMenuAreas()
    {
        CreateRuntime();
        return m_menuAreas ??= HudAreas.MeasureMainMenu();
    }

    /// <summary>
    /// The level ids that open a top level in either bucket (the buckets' <c>m_subLevelCounts</c> grouping): the main
    /// menu shows the player's current top level's first sub-level behind it.
    /// </summary>
    public static IReadOnlySet<string> FirstSubLevels(GameManagerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var first = new HashSet<string>(StringComparer.Ordinal);
        for (int bucket = 0; bucket < data.m_sceneTemplatesBuckets.Length; bucket++)
        {
            string[] templates = data.m_sceneTemplatesBuckets[bucket]?.m_sceneTemplates ?? [];
            var grouping = new GameManagerData
            {
                m_sceneTemplatesBuckets = data.m_sceneTemplatesBuckets,
                m_subLevelCounts = data.m_subLevelCounts,
                m_defaultSubLevelCount = data.m_defaultSubLevelCount,
                difficulty_bucket = bucket,
            };
            for (int topLevel = 0; topLevel < grouping.GetTopLevelCount(); topLevel++)
            {
                int index = grouping.GetRealLevelIndex(topLevel);
                if (index >= 0 && index < templates.Length)
                {
                    first.Add(templates[index]);
                }
            }
        }

        return first;
    }

    private GameManagerData? LoadData()
    {
        string path = Path.Combine(m_contentDirectory, GameManagerDataLoader.AssetPath);
        if (!File.Exists(path))
        {
            return null;
        }

        GameManagerData data = GameManagerDataLoader.Load(path, out _, out bool usedDefaults);
        return usedDefaults ? null : data;
    }

    private EngineRuntime CreateRuntime()
    {
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions
        {
            ContentDirectory = m_contentDirectory,
            DataDirectory = Path.GetTempPath(),
            Headless = true,
            ScreenWidth = (int)HudAreas.ReferenceWidth,
            ScreenHeight = (int)HudAreas.ReferenceHeight,
        });
        Log.Sink = static (_, _) => { };
        return runtime;
    }

    /// <summary>The object's path of names below the root ("ArrowRed/Sprite/Trail"); the root's own name for the root.</summary>
    private static string PathOf(SceneObject obj, SceneObject root)
    {
        var names = new List<string>();
        for (Transform? at = obj.Transform; at is not null && at != root.Transform; at = at.Parent)
        {
            names.Add(at.SceneObject.Name);
        }

        names.Reverse();
        return names.Count == 0 ? root.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal) : string.Join('/', names);
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);
}
