using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine.Content;

/// <summary>
/// The members of a type that content can set and clones copy, found once per type among the instance fields declared
/// below the engine base classes: public fields, non-public fields marked <see cref="SerializeFieldAttribute"/>, and
/// the backing fields of auto-properties with a public getter (named by the property); a field marked
/// <see cref="NonSerializedAttribute"/> never counts. Public settable properties are a fallback for names that match
/// no field.
/// </summary>
internal sealed class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, SerializedMembers> s_cache = new();

    private readonly Dictionary<string, SerializedMember> _byName = new(StringComparer.Ordinal);
    private readonly List<SerializedMember> _fields = [];

    private SerializedMembers(Type type)
    {
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialized(field))
                {
                    continue;
                }

                var member = new SerializedMember(field);
                _fields.Add(member);
                // A field of a derived class hides a base class field of the same name.
                _byName.TryAdd(field.Name, member);
                if (TryGetAutoPropertyName(field.Name, out var propertyName))
                {
                    // Content names an auto-property by its own name, also when its setter is not public.
                    _byName.TryAdd(propertyName, member);
                }
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && !IsEngineBase(property.DeclaringType!))
            {
                _byName.TryAdd(property.Name, new SerializedMember(property));
            }
        }
    }

    /// <summary>Fields in declaration order, derived class first; what a clone of a live object copies.</summary>
    public IReadOnlyList<SerializedMember> Fields => _fields;

    public static SerializedMembers For(Type type) => s_cache.GetOrAdd(type, static t => new SerializedMembers(t));

    public bool TryFind(string name, out SerializedMember member) => _byName.TryGetValue(name, out member!);

    private static bool IsSerialized(FieldInfo field)
    {
        if (field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
        {
            return false;
        }

        if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
        {
            return true;
        }

        // An auto-property is state its type shows when its getter is public; a private one is the type's own business.
        return TryGetAutoPropertyName(field.Name, out var propertyName)
            && field.DeclaringType!.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { GetMethod.IsPublic: true };
    }

    private static bool TryGetAutoPropertyName(string fieldName, out string propertyName)
    {
        const string suffix = ">k__BackingField";
        if (fieldName.StartsWith('<') && fieldName.EndsWith(suffix, StringComparison.Ordinal))
        {
            propertyName = fieldName[1..^suffix.Length];
            return true;
        }

        propertyName = string.Empty;
        return false;
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component)
        || type == typeof(Transform) || type == typeof(DataAsset);
}
