using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>
/// Reads and writes the parts of a template object the editor changes (transform, component fields, names and
/// references), in place on the JSON tree, so that everything else in the object stays as it was written. An object
/// that copies a shared template (<c>"template": "id"</c>) is changed through its own keys and its
/// <c>"overrides"</c>, never by inlining the template.
/// </summary>
internal static class LevelObjectJson
{
    public static string Name(JsonObject obj) => obj["name"] is JsonValue value && value.TryGetValue(out string? name) ? name : string.Empty;

    public static string? TemplateId(JsonObject obj) => obj["template"] is JsonValue value && value.TryGetValue(out string? id) ? id : null;

    public static string? Tag(JsonObject obj) => obj["tag"] is JsonValue value && value.TryGetValue(out string? tag) ? tag : null;

    public static JsonArray? Children(JsonObject obj) => obj["children"] as JsonArray;

    public static IEnumerable<JsonObject> ChildObjects(JsonObject obj) => Children(obj)?.OfType<JsonObject>() ?? [];

    public static IEnumerable<JsonObject> Components(JsonObject obj) => (obj["components"] as JsonArray)?.OfType<JsonObject>() ?? [];

    public static string ComponentType(JsonObject component) =>
        component["type"] is JsonValue value && value.TryGetValue(out string? type) ? type : string.Empty;

    /// <summary>The first component entry of a type (short or full name) written on the object itself.</summary>
    public static JsonObject? FindComponent(JsonObject obj, string type) =>
        Components(obj).FirstOrDefault(component => SameType(ComponentType(component), type));

    public static bool SameType(string written, string type) =>
        string.Equals(written, type, StringComparison.Ordinal) || written.EndsWith("." + type, StringComparison.Ordinal);

    /// <summary>The component entry of a type on the object, added (holding only its type) when missing.</summary>
    public static JsonObject GetOrAddComponent(JsonObject obj, string type)
    {
        if (FindComponent(obj, type) is { } existing)
        {
            return existing;
        }

        if (obj["components"] is not JsonArray components)
        {
            components = [];
            if (obj.IndexOf("children") is var at and >= 0)
            {
                obj.Insert(at, "components", components);
            }
            else
            {
                obj["components"] = components;
            }
        }

        var added = new JsonObject { ["type"] = type };
        components.Add(added);
        return added;
    }

    /// <summary>The local position written on the object (missing parts are 0).</summary>
    public static Vector3 Position(JsonObject obj) => ReadVector3(Transform(obj)?["position"], Vector3.Zero);

    public static void SetPosition(JsonObject obj, Vector2 position)
    {
        var transform = GetOrAddTransform(obj);
        var z = ReadVector3(transform["position"], Vector3.Zero).Z;
        transform["position"] = new JsonArray(LevelJsonFormat.Number(position.X), LevelJsonFormat.Number(position.Y), LevelJsonFormat.Number(z));
    }

    /// <summary>The written turn about z in degrees (a rotation is a number, or Euler angles [x, y, z]).</summary>
    public static float RotationZ(JsonObject obj) => Transform(obj)?["rotation"] switch
    {
        JsonArray array => array.Count > 2 ? ReadFloat(array[2]) : 0f,
        JsonValue value => ReadFloat(value),
        _ => 0f,
    };

    public static void SetRotationZ(JsonObject obj, float degrees)
    {
        var transform = GetOrAddTransform(obj);
        if (transform["rotation"] is JsonArray array && array.Count > 2)
        {
            array[2] = LevelJsonFormat.Number(degrees);
        }
        else
        {
            transform["rotation"] = LevelJsonFormat.Number(degrees);
        }
    }

    /// <summary>The written scale (one number scales every axis; missing is 1).</summary>
    public static Vector3 Scale(JsonObject obj) => Transform(obj)?["scale"] switch
    {
        JsonValue value => new Vector3(ReadFloat(value)),
        JsonNode node => ReadVector3(node, Vector3.One),
        null => Vector3.One,
    };

    public static void SetScale(JsonObject obj, Vector2 scale)
    {
        var transform = GetOrAddTransform(obj);
        var z = Scale(obj).Z;
        transform["scale"] = new JsonArray(LevelJsonFormat.Number(scale.X), LevelJsonFormat.Number(scale.Y), LevelJsonFormat.Number(z));
    }

    /// <summary>
    /// The component entry that sets fields of <paramref name="type"/> on the object at <paramref name="childPath"/>
    /// inside <paramref name="obj"/> ("" is the object itself): for a copy of a shared template an entry of its
    /// <c>"overrides"</c>, else the child as written. Null when an inline child does not exist.
    /// </summary>
    public static JsonObject? ComponentFor(JsonObject obj, string childPath, string type, bool create)
    {
        JsonObject? target = obj;
        if (childPath.Length > 0)
        {
            if (TemplateId(obj) is not null)
            {
                if (obj["overrides"] is not JsonObject overrides)
                {
                    if (!create)
                    {
                        return null;
                    }

                    overrides = [];
                    obj["overrides"] = overrides;
                }

                if (overrides[childPath] is not JsonObject entry)
                {
                    if (!create)
                    {
                        return null;
                    }

                    entry = [];
                    overrides[childPath] = entry;
                }

                target = entry;
            }
            else
            {
                target = FindChild(obj, childPath);
            }
        }

        if (target is null)
        {
            return null;
        }

        return create ? GetOrAddComponent(target, type) : FindComponent(target, type);
    }

    /// <summary>An inline child by a path of names ("Sprite/Trail").</summary>
    public static JsonObject? FindChild(JsonObject obj, string path)
    {
        JsonObject? current = obj;
        foreach (var part in path.Split('/'))
        {
            current = current is null ? null : ChildObjects(current).FirstOrDefault(child => Name(child) == part);
        }

        return current;
    }

    /// <summary>Every object of the subtree written inline, the object first.</summary>
    public static IEnumerable<JsonObject> Subtree(JsonObject obj)
    {
        yield return obj;
        foreach (var child in ChildObjects(obj))
        {
            foreach (var inner in Subtree(child))
            {
                yield return inner;
            }
        }
    }

    /// <summary>Every JSON object anywhere below <paramref name="node"/> (itself included), overrides and fields too.</summary>
    public static IEnumerable<JsonObject> AllObjects(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                yield return obj;
                foreach (var (_, value) in obj)
                {
                    foreach (var inner in AllObjects(value))
                    {
                        yield return inner;
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    foreach (var inner in AllObjects(item))
                    {
                        yield return inner;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Renames an object of a level and every reference that goes through it: <c>{"ref": "Old/..."}</c> paths (they
    /// start at the level's root) and the level solution's arrow names.
    /// </summary>
    public static void Rename(JsonObject level, JsonObject obj, string newName)
    {
        var oldName = Name(obj);
        obj["name"] = newName;
        if (oldName.Length == 0 || oldName == newName)
        {
            return;
        }

        RewriteReferences(level, oldName, newName);
        foreach (var stroke in AllObjects(level).Where(o => o["m_arrow"] is JsonValue))
        {
            if (stroke["m_arrow"]!.GetValue<string>() == oldName)
            {
                stroke["m_arrow"] = newName;
            }
        }
    }

    /// <summary>Points <c>{"ref": "Old/..."}</c> paths below <paramref name="scope"/> at the renamed object.</summary>
    public static void RewriteReferences(JsonNode scope, string oldName, string newName)
    {
        foreach (var reference in AllObjects(scope).Where(o => o["ref"] is JsonValue))
        {
            if (!reference["ref"]!.AsValue().TryGetValue(out string? path))
            {
                continue;
            }

            if (path == oldName)
            {
                reference["ref"] = newName;
            }
            else if (path.StartsWith(oldName + "/", StringComparison.Ordinal))
            {
                reference["ref"] = newName + path[oldName.Length..];
            }
        }
    }

    public static float ReadFloat(JsonNode? node, float fallback = 0f)
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        if (value.TryGetValue(out JsonElement element))
        {
            return element.ValueKind == JsonValueKind.Number ? element.GetSingle() : fallback;
        }

        return value.GetValueKind() == JsonValueKind.Number
            ? float.Parse(value.ToJsonString(), CultureInfo.InvariantCulture)
            : fallback;
    }

    public static int ReadInt(JsonNode? node, int fallback = 0) => (int)MathF.Round(ReadFloat(node, fallback));

    public static bool ReadBool(JsonNode? node, bool fallback = false) => node is JsonValue value
        ? value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => fallback,
        }
        : fallback;

    public static string? ReadString(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static JsonObject? Transform(JsonObject obj) => obj["transform"] as JsonObject;

    private static JsonObject GetOrAddTransform(JsonObject obj)
    {
        if (obj["transform"] is JsonObject transform)
        {
            return transform;
        }

        transform = [];
        InsertBeforeContent(obj, "transform", transform);
        return transform;
    }

    /// <summary>
    /// Adds a member where a designer would write it: before the object's components, children and overrides (so a
    /// new transform does not land at the end of a long object).
    /// </summary>
    public static void InsertBeforeContent(JsonObject obj, string key, JsonNode value)
    {
        var index = obj.Count;
        foreach (var later in (ReadOnlySpan<string>)["components", "children", "overrides"])
        {
            var at = obj.IndexOf(later);
            if (at >= 0)
            {
                index = Math.Min(index, at);
            }
        }

        obj.Insert(index, key, value);
    }

    private static Vector3 ReadVector3(JsonNode? node, Vector3 fallback) => node switch
    {
        JsonArray array => new Vector3(
            array.Count > 0 ? ReadFloat(array[0], fallback.X) : fallback.X,
            array.Count > 1 ? ReadFloat(array[1], fallback.Y) : fallback.Y,
            array.Count > 2 ? ReadFloat(array[2], fallback.Z) : fallback.Z),
        JsonObject obj => new Vector3(ReadFloat(obj["x"], fallback.X), ReadFloat(obj["y"], fallback.Y), ReadFloat(obj["z"], fallback.Z)),
        _ => fallback,
    };
}
