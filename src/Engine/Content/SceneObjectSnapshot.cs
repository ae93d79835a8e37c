using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine.Content;

/// <summary>
/// Describes a live object tree in the template model, so that cloning a scene object works exactly like
/// instantiating a template. The serialized fields are copied (public ones not marked
/// <see cref="NonSerializedAttribute"/>, non-public ones marked <see cref="SerializeFieldAttribute"/>, auto-properties
/// with a public getter) except values that cannot be copied safely (delegates, dictionaries, arbitrary non-serializable objects), which keep
/// the defaults of the clone's constructor. References into the tree point into the clone; references outside it,
/// assets and texts are shared; lists, arrays and serializable classes are deep-copied.
/// </summary>
internal sealed class SceneObjectSnapshot
{
    private const int MaximumDepth = 32;

    private static readonly ConcurrentDictionary<Type, bool> s_immutableStructs = new();

    private readonly Dictionary<SceneObject, TemplateObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, TemplateComponent> _components = new(ReferenceEqualityComparer.Instance);
    private readonly Func<object, bool> _isAsset;

    private SceneObjectSnapshot(Func<object, bool> isAsset) => _isAsset = isAsset;

    /// <param name="isAsset">Tells shared assets (loaded through the registry) from data that must be copied.</param>
    public static TemplateObject Capture(SceneObject root, Func<object, bool> isAsset)
    {
        var snapshot = new SceneObjectSnapshot(isAsset);
        var model = snapshot.CaptureStructure(root);
        foreach (var (component, node) in snapshot._components)
        {
            foreach (var member in SerializedMembers.For(component.GetType()).Fields)
            {
                object? value;
                try
                {
                    value = member.GetValue(component);
                }
                catch (Exception)
                {
                    continue;
                }

                if (snapshot.Capture(value, 0) is { } captured)
                {
                    node.Fields.Add(new TemplateField(member, captured, member.Name));
                }
            }
        }

        return model;
    }

    private TemplateObject CaptureStructure(SceneObject obj)
    {
        var transform = obj.Transform;
        var node = new TemplateObject(obj.Name)
        {
            Tag = obj.Tag,
            Layer = obj.Layer,
            Active = obj.ActiveSelf,
            LocalPosition = transform.LocalPosition,
            LocalRotation = transform.LocalRotation,
            LocalScale = transform.LocalScale,
        };

        if (transform is RectTransform rect)
        {
            node.Rect = new TemplateRect
            {
                AnchorMin = rect.AnchorMin,
                AnchorMax = rect.AnchorMax,
                Pivot = rect.Pivot,
                // Without a rect parent the local position is what places the rect.
                AnchoredPosition = rect.Parent is RectTransform ? rect.AnchoredPosition : new System.Numerics.Vector2(rect.LocalPosition.X, rect.LocalPosition.Y),
                SizeDelta = rect.SizeDelta,
            };
        }

        _objects[obj] = node;
        foreach (var component in obj.ComponentList)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var componentNode = new TemplateComponent(component.GetType()) { Enabled = component.Enabled };
            node.Components.Add(componentNode);
            _components[component] = componentNode;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                node.Children.Add(CaptureStructure(child));
            }
        }

        return node;
    }

    /// <summary>The value as a template value, or null when it cannot be copied (the clone keeps its default).</summary>
    private TemplateValue? Capture(object? value, int depth)
    {
        if (value is null)
        {
            return ConstantValue.Null;
        }

        if (depth > MaximumDepth)
        {
            return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal)
        {
            return new ConstantValue(value);
        }

        switch (value)
        {
            case Transform transform:
                return _objects.TryGetValue(transform.SceneObject, out var transformNode) ? ReferenceValue.ToTransform(transformNode) : new ConstantValue(value);
            case Component component:
                return _components.TryGetValue(component, out var componentNode) ? ReferenceValue.ToComponent(_objects[component.SceneObject], componentNode) : new ConstantValue(value);
            case SceneObject sceneObject:
                return _objects.TryGetValue(sceneObject, out var objectNode) ? ReferenceValue.ToObject(objectNode) : new ConstantValue(value);
            case Template or DataAsset:
                return new ConstantValue(value);
            case Delegate:
                return null;
        }

        if (_isAsset(value))
        {
            return new ConstantValue(value);
        }

        if (type.IsValueType)
        {
            return IsImmutableStruct(type) ? new ConstantValue(value) : CaptureComposite(value, type, depth);
        }

        if (ValueReader.TryGetElementType(type, out var elementType))
        {
            var items = new List<TemplateValue>();
            foreach (var item in (IEnumerable)value)
            {
                var captured = Capture(item, depth + 1);
                if (captured is null)
                {
                    return null;
                }

                items.Add(captured);
            }

            return new CollectionValue(type, elementType, items);
        }

        if ((type.IsDefined(typeof(SerializableAttribute), inherit: false) || typeof(PersistentEventBase).IsAssignableFrom(type)) && ValueReader.IsComposite(type))
        {
            return CaptureComposite(value, type, depth);
        }

        return null;
    }

    private CompositeValue? CaptureComposite(object value, Type type, int depth)
    {
        var fields = new List<TemplateField>();
        foreach (var member in SerializedMembers.For(type).Fields)
        {
            if (Capture(member.GetValue(value), depth + 1) is { } captured)
            {
                fields.Add(new TemplateField(member, captured, member.Name));
            }
        }

        return new CompositeValue(type, fields);
    }

    /// <summary>Structs whose fields are all numbers, enums, texts or such structs (vectors, colours) can be shared as they are.</summary>
    private static bool IsImmutableStruct(Type type) => s_immutableStructs.GetOrAdd(type, static t =>
    {
        foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var fieldType = field.FieldType;
            if (fieldType.IsPrimitive || fieldType.IsEnum || fieldType == typeof(string) || fieldType == typeof(decimal))
            {
                continue;
            }

            if (!fieldType.IsValueType || fieldType == t || !IsImmutableStruct(fieldType))
            {
                return false;
            }
        }

        return true;
    });
}
