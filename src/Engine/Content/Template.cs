using System.Numerics;
using System.Text.Json;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Content;

/// <summary>
/// An object tree to instantiate: a template file from content (a window, a character, a whole level), or a
/// description of a live object taken when it is cloned. File templates are read on first use; a template with
/// problems still instantiates everything that could be read.
/// </summary>
public sealed class Template
{
    private readonly AssetRegistry? _registry;
    private readonly Func<ContentReporter, JsonDocument?>? _source;
    private TemplateObject? _root;
    private bool _reading;
    private ContentReporter? _reporter;

    private Template(string id, string sourcePath, AssetRegistry? registry, Func<ContentReporter, JsonDocument?>? source, TemplateObject? root)
    {
        Id = id;
        SourcePath = sourcePath;
        _registry = registry;
        _source = source;
        _root = root;
    }

    /// <summary>The asset id ("templates/Wnd_WinScreen"), or a descriptive name for templates made in code.</summary>
    public string Id { get; }

    /// <summary>The file it comes from as reports show it ("content/templates/Wnd_WinScreen.json").</summary>
    public string SourcePath { get; }

    /// <summary>The root object's name, which instances carry once their owner renames them.</summary>
    public string Name => Root.Name;

    /// <summary>Local rotation of the template's root object (what a fresh instance gets).</summary>
    public Quaternion RootLocalRotation => Root.LocalRotation;

    /// <summary>Local scale of the template's root object.</summary>
    public Vector3 RootLocalScale => Root.LocalScale;

    /// <summary>Problems found while reading the template (each one was also logged).</summary>
    public int ProblemCount
    {
        get
        {
            _ = Root;
            return _reporter?.ProblemCount ?? 0;
        }
    }

    internal TemplateObject Root
    {
        get
        {
            if (_root is null)
            {
                ReadNow();
            }

            return _root!;
        }
    }

    /// <summary>Reads a template from JSON text (tests, tools); asset references go through the current runtime's registry.</summary>
    public static Template FromJson(string json, string sourcePath = "inline template")
    {
        var registry = EngineRuntime.Exists ? EngineRuntime.Current.Content : null;
        var name = Path.GetFileNameWithoutExtension(sourcePath);
        return new Template(name, sourcePath, registry, reporter => ContentJson.Parse(json, reporter), null);
    }

    /// <summary>Describes a live object tree as it is now; instances copy it as <see cref="EngineObject.Instantiate(SceneObject, Transform?)"/> does.</summary>
    public static Template FromSceneObject(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        var registry = EngineRuntime.Current.Content;
        var model = SceneObjectSnapshot.Capture(original, value => value is ISharedAsset || registry.IsLoadedAsset(value));
        return new Template(original.Name, original.Name, registry, null, model);
    }

    internal static Template FromFile(string id, string filePath, string sourcePath, AssetRegistry registry) =>
        new(id, sourcePath, registry, reporter => ReadFile(filePath, reporter) is { } json ? ContentJson.Parse(json, reporter) : null, null);

    /// <summary>Creates an instance under <paramref name="parent"/> (local values from the template), or at the scene root.</summary>
    public SceneObject Instantiate(Transform? parent = null) =>
        TemplateInstantiator.Instantiate(Root, Reporter, parent, null, null);

    /// <summary>Creates an instance at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(Root, Reporter, parent, position, rotation);

    /// <summary>Creates an instance and returns the first <typeparamref name="T"/> on its root (null when it has none).</summary>
    public T? Instantiate<T>(Transform? parent = null)
        where T : class => Instantiate(parent).GetComponent<T>();

    public override string ToString() => $"Template {Id}";

    /// <summary>Whether any object of the template (included templates too) has a component of this class name (short or full).</summary>
    public bool HasComponent(string typeName) => HasComponent(Root, typeName);

    /// <summary>The model for a template that includes this one; null while this one is being read (a cycle).</summary>
    internal TemplateObject? RootForInclude() => _reading ? null : Root;

    private ContentReporter Reporter => _reporter ??= new ContentReporter(SourcePath, _registry);

    private void ReadNow()
    {
        _reading = true;
        try
        {
            using var document = _source?.Invoke(Reporter);
            var fallbackName = Id.Contains('/', StringComparison.Ordinal) ? Id[(Id.LastIndexOf('/') + 1)..] : Id;
            _root = document is null
                ? new TemplateObject(fallbackName)
                : TemplateJsonReader.Read(document.RootElement, fallbackName, Reporter, _registry);
        }
        finally
        {
            _reading = false;
        }
    }

    private static bool HasComponent(TemplateObject node, string typeName) =>
        node.Components.Exists(c => c.Type.Name == typeName || c.Type.FullName == typeName)
        || node.Children.Exists(child => HasComponent(child, typeName));

    private static string? ReadFile(string filePath, ContentReporter reporter)
    {
        try
        {
            return File.ReadAllText(filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            reporter.Report(string.Empty, $"cannot read: {exception.Message}");
            return null;
        }
    }
}
