/*
 * Turns the parsed JSON of one template into a TemplateObject tree, in two passes. Read starts the
 * first at the root: ReadObject takes a copy of the included template or a blank node, ApplyKeys
 * puts the object's own keys on it, and ReadChildren leads back into ReadObject for nested
 * objects. Component entries get their type and enabled flag in this pass, while their other keys
 * wait in _pendingFields. The second pass gives that queue to ReadFields, with a ValueReader that
 * knows the finished tree. The passes share _overridable too, which links included nodes to the
 * components that entries can still change.
 */
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine.Content;

/// <summary>
/// Reads a template file into the object model. The object tree and the component types are read first, then
/// the component fields, so that references can point anywhere in the tree. Every problem is reported with its
/// JSON path and skipped; the rest of the template still loads.
/// </summary>
/// <remarks>
/// An object: <c>{"name", "tag", "layer", "active", "transform": {"position", "rotation", "scale"},
/// "rectTransform": {"anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "rotation", "scale", "stretch"},
/// "components": [{"type": "Name", "enabled": bool, "fieldName": value, ...}], "children": [...]}</c>.
/// An object with <c>"template": "id"</c> starts as a copy of that template: its own keys override the copy's
/// root, components of a type the copy already has set fields on it, other components and children are added.
/// <c>"overrides": {"Child/Path": {...}}</c> changes objects inside the copy with the same keys (no includes).
/// </remarks>
internal sealed class TemplateJsonReader
{
    /// <summary>
    /// Used only in the message about an unknown key; the switch in ApplyKeys decides what is
    /// accepted. A new key needs a case there as well as an entry here.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys =
        ["name", "tag", "layer", "active", "transform", "rectTransform", "components", "children", "template", "overrides"];

    /// <summary>
    /// Lacks "template" and "overrides", matching the guards in ApplyKeys that refuse both keys
    /// inside an override.
    /// </summary>
    private static readonly HashSet<string> s_overrideKeys =
        ["name", "tag", "layer", "active", "transform", "rectTransform", "components", "children"];

    private readonly ContentReporter _reporter;
    private readonly AssetRegistry? _registry;
    /// <summary>
    /// The stored JsonElements are views into the caller's JsonDocument, so the queue must be
    /// emptied before that document is disposed. Template.ReadNow keeps the document open until
    /// Read returns.
    /// </summary>
    private readonly List<(TemplateComponent Component, JsonElement Element, string Path)> _pendingFields = [];

    /// <summary>Components copied from an included template that an entry of the same type may still override.</summary>
    private readonly Dictionary<TemplateObject, List<TemplateComponent>> _overridable = new(ReferenceEqualityComparer.Instance);

    private TemplateJsonReader(ContentReporter reporter, AssetRegistry? registry)
    {
        _reporter = reporter;
        _registry = registry;
    }

    /// <summary>
    /// Returns a model even for unusable input: a root that is not a JSON object is reported and
    /// gives an empty object with the fallback name. A null registry is allowed, but then a
    /// "template" key is reported instead of followed.
    /// </summary>
    public static TemplateObject Read(JsonElement root, string fallbackName, ContentReporter reporter, AssetRegistry? registry)
    {
        var reader = new TemplateJsonReader(reporter, registry);
        var model = reader.ReadObject(root, "$", fallbackName);
        // Built only now because it takes the whole model. A field of the first component can
        // therefore refer to an object that appears last in the file.
        var values = new ValueReader(reporter, registry, model);
        foreach (var (component, element, path) in reader._pendingFields)
        {
            ReadFields(component, element, path, values);
        }

        return model;
    }

    /// <summary>
    /// The include is resolved before other keys are applied, so the object's own values win
    /// wherever "template" stands among them. The fallback name serves only nodes that start blank;
    /// an included copy keeps its own root name until a "name" key replaces it.
    /// </summary>
    private TemplateObject ReadObject(JsonElement element, string path, string fallbackName)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _reporter.Report(path, "expected an object");
            return new TemplateObject(fallbackName);
        }

        var node = ReadInclude(element, path);
        if (node is null)
        {
            node = new TemplateObject(fallbackName);
        }
        else
        {
            RegisterOverridable(node);
        }

        ApplyKeys(node, element, path, isOverride: false);
        return node;
    }

    /// <summary>Applies an object's keys to a node: a new object, an included copy, or the target of an override.</summary>
    private void ApplyKeys(TemplateObject node, JsonElement element, string path, bool isOverride)
    {
        // Has no model, since the tree is still growing. It serves only the transform and
        // rectTransform keys, which read numbers and vectors; component fields wait for the reader
        // made in Read.
        var values = new ValueReader(_reporter, _registry, null);
        JsonElement? overrides = null;
        // Keys are applied in file order, and a rejected value leaves the node as it was. With an
        // included copy, that means the included value stays in force.
        foreach (var property in element.EnumerateObject())
        {
            var propertyPath = $"{path}.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        node.Name = value.GetString()!;
                    }
                    else
                    {
                        _reporter.Report(propertyPath, "expected text");
                    }

                    break;
                case "tag":
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        node.Tag = value.GetString()!;
                    }
                    else
                    {
                        _reporter.Report(propertyPath, "expected text");
                    }

                    break;
                case "layer":
                    // TryGetInt32 refuses fractions and numbers beyond the int range, so 1.5 is
                    // reported just as 32 or -1 is; 0 and 31 are both accepted.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer) && layer is >= 0 and <= 31)
                    {
                        node.Layer = layer;
                    }
                    else
                    {
                        _reporter.Report(propertyPath, "expected a layer number from 0 to 31");
                    }

                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        node.Active = value.GetBoolean();
                    }
                    else
                    {
                        _reporter.Report(propertyPath, "expected true or false");
                    }

                    break;
                case "transform":
                    ReadTransform(node, value, propertyPath, values);
                    break;
                case "rectTransform":
                    ReadRectTransform(node, value, propertyPath, values);
                    break;
                case "components":
                    ReadComponents(node, value, propertyPath);
                    break;
                case "children":
                    ReadChildren(node, value, propertyPath);
                    break;
                // ReadInclude has already handled this key. In an override the guard fails, so the
                // key falls through to the default case and is reported as unknown.
                case "template" when !isOverride:
                    break;
                case "overrides" when !isOverride:
                    // Only remembered here, because "children" may come later in the same object.
                    // If the key is repeated, the last one is applied.
                    overrides = value;
                    break;
                default:
                    _reporter.Report(propertyPath, $"unknown key '{property.Name}' (expected one of {string.Join(", ", isOverride ? s_overrideKeys : s_objectKeys)})");
                    break;
            }
        }

        // After the children, so that overrides can reach added children as well as included ones.
        if (overrides is { } entries)
        {
            ReadOverrides(node, entries, path + ".overrides");
        }
    }

    private void ReadOverrides(TemplateObject node, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _reporter.Report(path, "expected an object of \"Child/Path\": { changes }");
            return;
        }

        foreach (var entry in element.EnumerateObject())
        {
            var entryPath = $"{path}.{entry.Name}";
            // The path is looked up from the object that holds "overrides", not from the
            // template's root. A path that matches nothing costs only its own entry; the following
            // ones are still applied.
            var target = node.Find(entry.Name);
            if (target is null)
            {
                _reporter.Report(entryPath, $"no object '{entry.Name}' to override");
                continue;
            }

            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                _reporter.Report(entryPath, "expected an object");
                continue;
            }

            // Overrides cannot nest, as the target refuses that key. Children added by an override
            // still go through ReadObject, so those may include templates and carry overrides of
            // their own.
            ApplyKeys(target, entry.Value, entryPath, isOverride: true);
        }
    }

    private void RegisterOverridable(TemplateObject node)
    {
        // Copies the list, so taking a component out of it later leaves the node's own components
        // untouched, and components the file adds to the node do not become overridable.
        _overridable[node] = [.. node.Components];
        foreach (var child in node.Children)
        {
            RegisterOverridable(child);
        }
    }

    /// <summary>
    /// Null means that there is no include or that it failed; failures are reported here, so the
    /// caller simply starts with a blank node in both cases.
    /// </summary>
    private TemplateObject? ReadInclude(JsonElement element, string path)
    {
        if (!element.TryGetProperty("template", out var idElement))
        {
            return null;
        }

        if (idElement.ValueKind != JsonValueKind.String)
        {
            _reporter.Report(path + ".template", "expected a template id");
            return null;
        }

        var id = idElement.GetString()!;
        if (_registry is null)
        {
            _reporter.Report(path + ".template", "templates can only be included from content files");
            return null;
        }

        if (_registry.LoadForReference(typeof(Template), id, out var error) is not Template template)
        {
            _reporter.Report(path + ".template", error ?? $"template '{id}' could not be loaded");
            return null;
        }

        // Reads the other template first if it has not been read yet. When A includes B and B
        // includes A, reading A leads to B, which finds A still being read, gets null and reports
        // the cycle instead of recursing without end.
        var included = template.RootForInclude();
        if (included is null)
        {
            _reporter.Report(path + ".template", $"template '{id}' includes itself");
            return null;
        }

        // The including file changes this tree freely, while the included template keeps its
        // cached model for its own instances and for other includes.
        return included.DeepCopy();
    }

    /// <summary>
    /// Keys that are absent or unreadable keep the node's current values. On a node that also has a
    /// rect, TemplateInstantiator takes only Z from the position set here; X and Y come from the
    /// anchored position.
    /// </summary>
    private void ReadTransform(TemplateObject node, JsonElement element, string path, ValueReader values)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _reporter.Report(path, "expected an object");
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            var propertyPath = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "position":
                    if (values.Read(property.Value, typeof(Vector3), propertyPath) is ConstantValue { Value: Vector3 position })
                    {
                        node.LocalPosition = position;
                    }

                    break;
                case "rotation":
                    if (values.ReadRotation(property.Value, propertyPath) is { } rotation)
                    {
                        node.LocalRotation = rotation;
                    }

                    break;
                case "scale":
                    if (ReadScale(property.Value, propertyPath, values) is { } scale)
                    {
                        node.LocalScale = scale;
                    }

                    break;
                default:
                    _reporter.Report(propertyPath, $"unknown key '{property.Name}' (expected position, rotation, scale)");
                    break;
            }
        }
    }

    private void ReadRectTransform(TemplateObject node, JsonElement element, string path, ValueReader values)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _reporter.Report(path, "expected an object");
            return;
        }

        // Starts from the rect of an included copy, if there is one, so a file can change the
        // pivot alone and keep the anchors.
        var rect = node.Rect ?? new TemplateRect();
        foreach (var property in element.EnumerateObject())
        {
            var propertyPath = $"{path}.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "anchorMin":
                    rect = ReadVector2(value, propertyPath, values) is { } anchorMin ? rect with { AnchorMin = anchorMin } : rect;
                    break;
                case "anchorMax":
                    rect = ReadVector2(value, propertyPath, values) is { } anchorMax ? rect with { AnchorMax = anchorMax } : rect;
                    break;
                case "pivot":
                    rect = ReadVector2(value, propertyPath, values) is { } pivot ? rect with { Pivot = pivot } : rect;
                    break;
                case "sizeDelta":
                    rect = ReadVector2(value, propertyPath, values) is { } size ? rect with { SizeDelta = size } : rect;
                    break;
                case "anchoredPosition":
                    // Read as three numbers because depth has no place in the rect: [10, 20, 5]
                    // gives an anchored position of (10, 20) and a local Z of 5.
                    if (values.Read(value, typeof(Vector3), propertyPath) is ConstantValue { Value: Vector3 anchored })
                    {
                        rect = rect with { AnchoredPosition = new Vector2(anchored.X, anchored.Y) };
                        node.LocalPosition = node.LocalPosition with { Z = anchored.Z };
                    }

                    break;
                case "stretch":
                    if (value.ValueKind == JsonValueKind.True)
                    {
                        // Overwrites four values at once, so key order matters: "sizeDelta" before
                        // "stretch" is reset to zero, while "sizeDelta" after it is kept. The
                        // pivot is not touched, and false changes nothing.
                        rect = rect with { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, AnchoredPosition = Vector2.Zero, SizeDelta = Vector2.Zero };
                    }
                    else if (value.ValueKind != JsonValueKind.False)
                    {
                        _reporter.Report(propertyPath, "expected true or false");
                    }

                    break;
                case "rotation":
                    if (values.ReadRotation(value, propertyPath) is { } rotation)
                    {
                        node.LocalRotation = rotation;
                    }

                    break;
                case "scale":
                    if (ReadScale(value, propertyPath, values) is { } scale)
                    {
                        node.LocalScale = scale;
                    }

                    break;
                default:
                    _reporter.Report(propertyPath, $"unknown key '{property.Name}' (expected anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, stretch, rotation, scale)");
                    break;
            }
        }

        // Set even when the object was empty or its keys were rejected, because a non-null Rect is
        // what makes TemplateInstantiator ask for a rect transform.
        node.Rect = rect;
    }

    /// <summary>
    /// Null tells the caller to keep the rect it has.
    /// </summary>
    private static Vector2? ReadVector2(JsonElement element, string path, ValueReader values) =>
        values.Read(element, typeof(Vector2), path) is ConstantValue { Value: Vector2 v } ? v : null;

    /// <summary>
    /// Accepts one number for all axes, so 2 gives (2, 2, 2), or a vector, so [2, 3] gives (2, 3,
    /// 1). Null means no usable scale, and the caller keeps the current one.
    /// </summary>
    private static Vector3? ReadScale(JsonElement element, string path, ValueReader values)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (!values.TryReadReal(element, path, out var real))
            {
                return null;
            }

            var uniform = (float)real;
            return new Vector3(uniform, uniform, uniform);
        }

        if (values.Read(element, typeof(Vector3), path) is ConstantValue { Value: Vector3 scale })
        {
            // A 2-D scale [x, y] leaves z at 1.
            return element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 2 ? scale with { Z = 1f } : scale;
        }

        return null;
    }

    private void ReadComponents(TemplateObject node, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            _reporter.Report(path, "expected an array of components");
            return;
        }

        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            ReadComponent(node, item, $"{path}[{index}]");
            // Rejected entries count too, so the index in a reported path matches the position in
            // the file's array.
            index++;
        }
    }

    private void ReadComponent(TemplateObject node, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            _reporter.Report(path, "expected an object");
            return;
        }

        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            _reporter.Report(path, "a component needs a \"type\"");
            return;
        }

        var type = ComponentTypeCatalog.Find(typeElement.GetString()!, out var error);
        if (type is null)
        {
            _reporter.Report(path + ".type", error!);
            return;
        }

        // The object's transform is created with the object, from its Rect and local values, so it
        // must not appear among the components as well.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            _reporter.Report(path + ".type", "transforms are set with the object's \"transform\" or \"rectTransform\" key");
            return;
        }

        // An included template's component of the same type is overridden rather than duplicated.
        TemplateComponent? component = null;
        if (_overridable.TryGetValue(node, out var overridable))
        {
            // Needs the exact type; an entry for a derived class adds a new component.
            component = overridable.Find(c => c.Type == type);
            if (component is not null)
            {
                // Each included component can be taken once. If the copy has two components of a
                // type and the file lists three, the first two entries change those in order and
                // the third adds a new one.
                overridable.Remove(component);
            }
        }

        if (component is null)
        {
            component = new TemplateComponent(type);
            node.Components.Add(component);
        }

        // Without this key an included component keeps the flag it was copied with, and a new one
        // stays enabled.
        if (element.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.Enabled = enabled.GetBoolean();
            }
            else
            {
                _reporter.Report(path + ".enabled", "expected true or false");
            }
        }

        _pendingFields.Add((component, element, path));
    }

    private void ReadChildren(TemplateObject node, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            _reporter.Report(path, "expected an array of objects");
            return;
        }

        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Appended after the children an include brought along. An entry that is not an object
            // is reported but still adds an empty child named "GameObject".
            node.Children.Add(ReadObject(item, $"{path}[{index}]", "GameObject"));
            index++;
        }
    }

    /// <summary>
    /// Names are matched case-sensitively through SerializedMembers, where fields come before
    /// properties. An unknown name or unreadable value skips just that key, leaving an included
    /// value or the constructor's default.
    /// </summary>
    private static void ReadFields(TemplateComponent component, JsonElement element, string path, ValueReader values)
    {
        var members = SerializedMembers.For(component.Type);
        foreach (var property in element.EnumerateObject())
        {
            // ReadComponent has already used these two keys, so a member with either name cannot
            // be set from a template file.
            if (property.Name is "type" or "enabled")
            {
                continue;
            }

            var fieldPath = $"{path}.{property.Name}";
            if (!members.TryFind(property.Name, out var member))
            {
                values.Reporter.Report(fieldPath, $"unknown field '{property.Name}' on {component.Type.Name}");
                continue;
            }

            if (values.Read(property.Value, member.MemberType, fieldPath) is { } value)
            {
                // Replaces a value copied from an included template instead of adding a second
                // assignment. The path is kept so that a failed assignment during instantiation
                // can still be located in the file.
                component.SetField(new TemplateField(member, value, fieldPath));
            }
        }
    }
}
