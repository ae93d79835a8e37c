using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>Template files of a content folder read as JSON trees (cached), to see what a copy of a shared template holds.</summary>
internal sealed class ContentTemplates(string contentDirectory)
{
    private readonly Dictionary<string, JsonObject?> _cache = new(StringComparer.Ordinal);

    public string ContentDirectory { get; } = contentDirectory;

    public bool Exists(string id) => File.Exists(PathOf(id));

    public string PathOf(string id) => Path.Combine(ContentDirectory, id.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>The template's root object, or null when the file is missing or not a JSON object.</summary>
    public JsonObject? Get(string id)
    {
        if (_cache.TryGetValue(id, out var cached))
        {
            return cached;
        }

        JsonObject? root = null;
        try
        {
            if (File.Exists(PathOf(id)))
            {
                root = LevelJsonFormat.ParseObject(File.ReadAllText(PathOf(id)));
            }
        }
        catch (JsonException)
        {
        }
        catch (IOException)
        {
        }

        _cache[id] = root;
        return root;
    }

    /// <summary>
    /// The object as the engine builds it, flattened for reading: the included template's members and components
    /// under the object's own (a component entry of the same type sets fields on the template's component).
    /// Children and overrides are not merged; <see cref="Assets"/> looks through them.
    /// </summary>
    public JsonObject Effective(JsonObject obj, int depth = 0)
    {
        var result = new JsonObject();
        var components = new JsonArray();
        if (depth < 8 && LevelObjectJson.TemplateId(obj) is { } id && Get(id) is { } template)
        {
            var inner = Effective(template, depth + 1);
            foreach (var (key, value) in inner)
            {
                if (key != "components")
                {
                    result[key] = value?.DeepClone();
                }
            }

            foreach (var component in LevelObjectJson.Components(inner))
            {
                components.Add(component.DeepClone());
            }
        }

        foreach (var (key, value) in obj)
        {
            if (key is not ("components" or "template"))
            {
                result[key] = value?.DeepClone();
            }
        }

        foreach (var component in LevelObjectJson.Components(obj))
        {
            var type = LevelObjectJson.ComponentType(component);
            if (components.OfType<JsonObject>().FirstOrDefault(c => LevelObjectJson.SameType(LevelObjectJson.ComponentType(c), type)) is { } existing)
            {
                foreach (var (key, value) in component)
                {
                    existing[key] = value?.DeepClone();
                }
            }
            else
            {
                components.Add(component.DeepClone());
            }
        }

        result["components"] = components;
        return result;
    }

    /// <summary>Every asset id the object names, through included templates, children and overrides.</summary>
    public IEnumerable<string> Assets(JsonObject obj, int depth = 0)
    {
        foreach (var node in LevelObjectJson.AllObjects(obj))
        {
            if (LevelObjectJson.ReadString(node["asset"]) is { } asset)
            {
                yield return asset;
            }

            if (depth < 8 && LevelObjectJson.ReadString(node["template"]) is { } id && Get(id) is { } template)
            {
                foreach (var inner in Assets(template, depth + 1))
                {
                    yield return inner;
                }
            }
        }
    }

    /// <summary>The component types anywhere in the object's tree, through included templates.</summary>
    public IEnumerable<string> ComponentTypes(JsonObject obj, int depth = 0)
    {
        foreach (var node in LevelObjectJson.AllObjects(obj))
        {
            if (node["type"] is JsonValue && node.Parent is JsonArray { Parent: JsonObject } && LevelObjectJson.ReadString(node["type"]) is { } type)
            {
                yield return type;
            }

            if (depth < 8 && LevelObjectJson.ReadString(node["template"]) is { } id && Get(id) is { } template)
            {
                foreach (var inner in ComponentTypes(template, depth + 1))
                {
                    yield return inner;
                }
            }
        }
    }
}
