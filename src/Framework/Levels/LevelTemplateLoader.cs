using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// Loads level templates on demand from one asset package per level, asynchronously in two stages: the package is
/// opened, then the level asset inside it is loaded. The owner calls <see cref="Update"/> every frame. Packages are
/// content folders named "Android/" + <c>m_levelPathFormat</c> formatted with the level index plus the offset; the
/// asset inside is always "Level_{index + 1:00}". Packages stay open.
/// </summary>
public sealed class LevelTemplateLoader
{
    /// <summary>The platform folder under the app's packaged-assets (content) folder.</summary>
    public const string PlatformFolder = "Android";

    private const int InitialCapacity = 100;

    private readonly List<LevelData?> m_levels = new(InitialCapacity);
    private readonly string m_levelPathFormat;
    private readonly int m_levelIndexOffsetInPath;

    public LevelTemplateLoader(string levelPathFormat, int levelIndexOffsetInPath)
    {
        ArgumentNullException.ThrowIfNull(levelPathFormat);
        m_levelPathFormat = levelPathFormat;
        m_levelIndexOffsetInPath = levelIndexOffsetInPath;
    }

    /// <summary>Entries so far, empty ones included.</summary>
    public int EntryCount => m_levels.Count;

    /// <summary>The package folder of a level.</summary>
    public string GetPackagePath(int levelIndex) =>
        PlatformFolder + "/" + string.Format(CultureInfo.InvariantCulture, m_levelPathFormat, levelIndex + m_levelIndexOffsetInPath);

    /// <summary>The asset name of an entry inside its package.</summary>
    public static string GetAssetName(int entryIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0:00}", entryIndex + 1);

    /// <summary>Starts loading a level unless it is loading or loaded already.</summary>
    public void StartLoad(int levelIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        while (m_levels.Count < levelIndex + 1)
        {
            m_levels.Add(null);
        }

        if (m_levels[levelIndex] is not null)
        {
            return;
        }

        m_levels[levelIndex] = new LevelData
        {
            m_state = LevelData.State.Creating,
            m_createRequest = Resources.OpenPackageAsync(GetPackagePath(levelIndex)),
        };
    }

    /// <summary>Advances every entry whose request has finished.</summary>
    public void Update()
    {
        for (int i = 0; i < m_levels.Count; i++)
        {
            if (m_levels[i] is not { } level)
            {
                continue;
            }

            switch (level.m_state)
            {
                case LevelData.State.Creating when level.m_createRequest is { IsDone: true } create:
                    level.m_assetBundle = create.Package;
                    if (level.m_assetBundle is null)
                    {
                        // A missing package leaves the level empty; it counts as finished.
                        level.m_state = LevelData.State.Loaded;
                        break;
                    }

                    level.m_loadRequest = level.m_assetBundle.LoadAssetAsync<Template>(GetAssetName(i));
                    level.m_state = LevelData.State.Loading;
                    break;

                case LevelData.State.Loading when level.m_loadRequest is { IsDone: true } load:
                    level.m_template = load.GetAsset<Template>();
                    level.m_state = LevelData.State.Loaded;
                    break;
            }
        }
    }

    public bool IsLoadingFinished(int levelIndex) =>
        levelIndex >= 0 && levelIndex < m_levels.Count && m_levels[levelIndex] is { m_state: LevelData.State.Loaded };

    /// <summary>The loaded template; null while loading, for an empty entry, or when the package or asset was missing.</summary>
    public Template? GetLoadedLevel(int levelIndex) =>
        levelIndex >= 0 && levelIndex < m_levels.Count ? m_levels[levelIndex]?.m_template : null;

    /// <summary>The state of an entry; <see cref="LevelData.State.NotLoaded"/> for an empty or unknown one.</summary>
    public LevelData.State GetState(int levelIndex) =>
        levelIndex >= 0 && levelIndex < m_levels.Count && m_levels[levelIndex] is { } level ? level.m_state : LevelData.State.NotLoaded;
}
