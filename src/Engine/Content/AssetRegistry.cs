using System.Text.Json;
using System.Diagnostics.CodeAnalysis;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Content;

/// <summary>
/// Content assets by id: the path of a file relative to the content folder, without extension
/// ("templates/Wnd_WinScreen", "data/game-data"). Assets load on first request and are cached. Templates and data
/// assets (JSON read into the requested type) are built in; other modules register loaders for their kinds
/// (vector sprites, sound recipes) by type and file extension. Missing or broken content is reported with the
/// file path and yields null; it never throws.
/// </summary>
public sealed class AssetRegistry
{
    /// <summary>Content files beyond this size are refused rather than read into memory.</summary>
    public const long MaximumFileSize = 64L * 1024 * 1024;

    private readonly List<LoaderEntry> _loaders = [];
    private readonly Dictionary<(string Id, Type Type), object?> _cache = [];
    private readonly HashSet<object> _loadedAssets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(string Id, Type Type)> _loading = [];
    private readonly List<ContentProblem> _problems = [];

    public AssetRegistry(string rootDirectory)
    {
        RootDirectory = Path.GetFullPath(rootDirectory);
        _loaders.Add(new LoaderEntry(typeof(Template), ".json", source => Template.FromFile(source.Id, source.FilePath, source.DisplayPath, this)));
        _loaders.Add(new LoaderEntry(typeof(string), ".txt", source => source.ReadText()));
        _loaders.Add(new LoaderEntry(typeof(string), ".json", source => source.ReadText()));

        // Engine modules with content kinds of their own (sprites, sound recipes, animation clips).
        Rendering.RenderingAssetLoaders.Register(this);
        Animation.AnimationAssetLoaders.Register(this);
        Audio.AudioAssetLoaders.Register(this);
        Skeletal.SkeletonDataLoader.EnsureRegistered(this);
    }

    /// <summary>The content folder (full path).</summary>
    public string RootDirectory { get; }

    /// <summary>Every problem reported so far (each was also written to the log).</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    public event Action<ContentProblem>? ProblemReported;

    /// <summary>
    /// Registers how assets of type <typeparamref name="T"/> load from files ending in <paramref name="extension"/>
    /// (".json", ".sprite.json", ...). Later registrations are tried first.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<AssetSource, T?> loader)
        where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentNullException.ThrowIfNull(loader);
        if (!extension.StartsWith('.'))
        {
            extension = "." + extension;
        }

        _loaders.Insert(0, new LoaderEntry(typeof(T), extension, loader));
        _cache.Clear();
    }

    /// <summary>The asset, or null (reported) when it is missing or broken.</summary>
    public T? Get<T>(string id)
        where T : class => Load(typeof(T), id, reportMissing: true, out _) as T;

    public object? Get(Type type, string id) => Load(type, id, reportMissing: true, out _);

    /// <summary>Like <see cref="Get{T}"/>, but a missing asset is not reported (broken content still is).</summary>
    public bool TryGet<T>(string id, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        asset = Load(typeof(T), id, reportMissing: false, out _) as T;
        return asset is not null;
    }

    /// <summary>
    /// Starts loading an asset; the request is done <paramref name="framesToLoad"/> frames later (needs a running
    /// runtime that owns this registry).
    /// </summary>
    public AssetLoadRequest LoadAsync<T>(string id, int framesToLoad = 1)
        where T : class
    {
        var request = new AssetLoadRequest(this, typeof(T), id, framesToLoad);
        EngineRuntime.Current.GetOrAddSystem(static () => new ContentRequestSystem()).Add(request);
        return request;
    }

    /// <summary>Starts opening a content folder as a package (see <see cref="AssetPackage"/>).</summary>
    public AssetPackageRequest OpenPackageAsync(string folderId, int framesToLoad = 1)
    {
        var request = new AssetPackageRequest(this, folderId, framesToLoad);
        EngineRuntime.Current.GetOrAddSystem(static () => new ContentRequestSystem()).Add(request);
        return request;
    }

    /// <summary>Opens a content folder as a package; null (reported) when there is no such folder.</summary>
    public AssetPackage? OpenPackage(string folderId)
    {
        if (!NormalizeId(folderId, out var normalized))
        {
            Record(new ContentProblem(FolderDisplayName, string.Empty, $"invalid package id '{folderId}'"));
            return null;
        }

        if (!Directory.Exists(Path.Combine(RootDirectory, normalized)))
        {
            Record(new ContentProblem(FolderDisplayName, string.Empty, $"package '{normalized}' not found ({FolderDisplayName}/{normalized}/)"));
            return null;
        }

        return new AssetPackage(this, normalized);
    }

    /// <summary>Shortcut for templates.</summary>
    public Template? GetTemplate(string id) => Get<Template>(id);

    /// <summary>Whether a file for the id exists (with any extension a loader knows).</summary>
    public bool Exists(string id) => NormalizeId(id, out var normalized) && _loaders.Any(l => FindFile(normalized, l.Extension) is not null);

    /// <summary>Ids of the files under a folder (recursively) with the extension, in ordinal order.</summary>
    public IReadOnlyList<string> ListIds(string folder, string extension = ".json")
    {
        if (!NormalizeId(folder, out var normalized, allowEmpty: true))
        {
            return [];
        }

        var directory = Path.Combine(RootDirectory, normalized);
        if (!Directory.Exists(directory))
        {
            return [];
        }

        var ids = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory, "*" + extension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RootDirectory, file).Replace('\\', '/');
            ids.Add(relative[..^extension.Length]);
        }

        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    /// <summary>Forgets loaded assets (and remembered failures); the next request reads the files again.</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _loadedAssets.Clear();
    }

    /// <summary>How reports name a file: relative to the content folder's parent ("content/templates/X.json").</summary>
    public string DisplayPathOf(string filePath)
    {
        var parent = Path.GetDirectoryName(RootDirectory) ?? RootDirectory;
        return Path.GetRelativePath(parent, filePath).Replace('\\', '/');
    }

    /// <summary>Loads an asset named in another content file; the caller reports failures at its own JSON path.</summary>
    internal object? LoadForReference(Type? type, string id, out string? error) => Load(type ?? typeof(object), id, reportMissing: false, out error);

    internal bool IsLoadedAsset(object value) => _loadedAssets.Contains(value);

    internal void Record(ContentProblem problem)
    {
        _problems.Add(problem);
        Log.Always(LogLevel.Error, problem.ToString());
        ProblemReported?.Invoke(problem);
    }

    private object? Load(Type type, string id, bool reportMissing, out string? error)
    {
        error = null;
        if (!NormalizeId(id, out var normalized))
        {
            error = $"invalid asset id '{id}'";
            if (reportMissing)
            {
                Record(new ContentProblem(FolderDisplayName, string.Empty, error));
            }

            return null;
        }

        var key = (normalized, type);
        if (_cache.TryGetValue(key, out var cached))
        {
            if (cached is null)
            {
                error = $"asset '{normalized}' is missing or broken";
            }

            return cached;
        }

        if (!_loading.Add(key))
        {
            error = $"asset '{normalized}' refers to itself";
            return null;
        }

        try
        {
            var asset = LoadUncached(type, normalized, reportMissing, out error);
            if (asset is not null)
            {
                _loadedAssets.Add(asset);
            }

            _cache[key] = asset;
            return asset;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private object? LoadUncached(Type type, string id, bool reportMissing, out string? error)
    {
        error = null;
        var candidates = new List<string>();
        foreach (var loader in _loaders)
        {
            if (!type.IsAssignableFrom(loader.AssetType))
            {
                continue;
            }

            // Without a type to go by, a plain .json file is a template; other kinds need a typed request.
            if (type == typeof(object) && loader.Extension == ".json" && loader.AssetType != typeof(Template))
            {
                continue;
            }

            var file = FindFile(id, loader.Extension);
            if (file is null)
            {
                candidates.Add(id + loader.Extension);
                continue;
            }

            return Run(loader.AssetType, id, file, loader.Load);
        }

        if (candidates.Count == 0)
        {
            // No loader for this type: a data asset, JSON read into the type.
            if (!ValueReader.IsComposite(type) && !ValueReader.TryGetElementType(type, out _))
            {
                error = $"no loader for assets of type {type.Name}";
                if (reportMissing)
                {
                    Record(new ContentProblem(FolderDisplayName, string.Empty, $"{error} (asset '{id}')"));
                }

                return null;
            }

            var dataFile = FindFile(id, ".json");
            if (dataFile is not null)
            {
                return Run(type, id, dataFile, source => LoadData(source, type));
            }

            candidates.Add(id + ".json");
        }

        error = $"asset '{id}' not found (looked for {string.Join(", ", candidates.Distinct().Select(c => $"{FolderDisplayName}/{c}"))})";
        if (reportMissing)
        {
            Record(new ContentProblem(FolderDisplayName, string.Empty, error));
        }

        return null;
    }

    private object? Run(Type type, string id, string file, Func<AssetSource, object?> load)
    {
        var source = new AssetSource(this, id, file, DisplayPathOf(file));
        try
        {
            if (new FileInfo(file).Length > MaximumFileSize)
            {
                source.Report(string.Empty, $"file is larger than {MaximumFileSize} bytes");
                return null;
            }

            var asset = load(source);
            if (asset is DataAsset data)
            {
                data.AssetId = id;
            }

            return asset is null || type.IsInstanceOfType(asset) ? asset : null;
        }
        catch (Exception exception)
        {
            // A loader's failure is a content problem like any other.
            source.Report(string.Empty, $"could not load: {exception.Message}");
            return null;
        }
    }

    private static object? LoadData(AssetSource source, Type type)
    {
        using var document = source.ParseJson();
        if (document is { RootElement.ValueKind: JsonValueKind.Null })
        {
            source.Report("$", $"expected an object ({type.Name}), not null");
            return null;
        }

        var data = document is null ? null : source.ReadData(document.RootElement, type);
        (data as IContentRangeCheck)?.RepairRanges(source.Report);
        return data;
    }

    private string FolderDisplayName => Path.GetFileName(RootDirectory);

    private string? FindFile(string id, string extension)
    {
        var path = Path.Combine(RootDirectory, id + extension);
        if (File.Exists(path))
        {
            return path;
        }

        // An id may already carry its extension ("sounds/click.json").
        if (id.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            path = Path.Combine(RootDirectory, id);
            return File.Exists(path) ? path : null;
        }

        return null;
    }

    /// <summary>Ids are relative paths inside the content folder: no rooted paths, no "." or ".." segments.</summary>
    private static bool NormalizeId(string? id, out string normalized, bool allowEmpty = false)
    {
        normalized = (id ?? string.Empty).Trim().Replace('\\', '/').TrimEnd('/');
        if (normalized.Length == 0)
        {
            return allowEmpty;
        }

        if (Path.IsPathRooted(normalized) || normalized.Contains(':', StringComparison.Ordinal) || normalized.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return false;
        }

        foreach (var segment in normalized.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    private sealed record LoaderEntry(Type AssetType, string Extension, Func<AssetSource, object?> Load);
}
