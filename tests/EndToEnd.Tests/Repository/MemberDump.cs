/*
 * Turns a scene object tree into text that can be compared as a string. One pass over the tree
 * records the path of each object, and a second writes objects, components and member values,
 * looking up those paths whenever a value refers to an object or component. Both passes share the
 * path table and the text buffer of one private instance, made afresh for each dump. Values are
 * written recursively, down to a fixed depth.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Fletch.Engine;
using Fletch.Engine.Content;

namespace Fletch.EndToEnd.Tests.Repository;

/// <summary>
/// A text picture of an object tree: per object its name, flags and local transform, per component its members with
/// their values. References into the tree are written as paths from the root, so two copies of one tree give the
/// same text. <see cref="Of"/> writes what a designer sets (public fields, public settable properties and fields
/// marked <see cref="SerializeFieldAttribute"/>); <see cref="AllFieldsOf"/> every instance field, public or not.
/// </summary>
internal sealed class MemberDump
{
    /// <summary>
    /// A component's member starts at depth 0, and list elements and nested fields are one deeper
    /// than their holder. At depth 4 a list or nested object is reduced to its type name, which
    /// also ends cycles between plain objects. Simple values and references into the tree are still
    /// written in full there.
    /// </summary>
    private const int MaximumDepth = 4;

    private readonly StringBuilder m_text = new();
    /// <summary>
    /// Keyed by identity, so that a reference finds the path of exactly the object it points to.
    /// </summary>
    private readonly Dictionary<SceneObject, string> m_paths = new(ReferenceEqualityComparer.Instance);

    private readonly bool m_allFields;

    private MemberDump(bool allFields) => m_allFields = allFields;

    public static string Of(SceneObject root) => Write(root, allFields: false);

    public static string AllFieldsOf(SceneObject root) => Write(root, allFields: true);

    private static string Write(SceneObject root, bool allFields)
    {
        var dump = new MemberDump(allFields);
        // The whole tree must have its paths before anything is written, because a component may
        // refer to an object that comes later in the walk.
        dump.CollectPaths(root.Transform, ".");
        dump.Write(root.Transform, ".");
        return dump.m_text.ToString();
    }

    /// <summary>
    /// The root is "." and is left out of the paths below it: a child is "Body", its child
    /// "Body/Arm". The root's own name therefore never enters a path, and two trees whose roots are
    /// named differently can still match. Write builds its paths by the same rule, and the two must
    /// stay in step.
    /// </summary>
    private void CollectPaths(Transform transform, string path)
    {
        m_paths[transform.SceneObject] = path;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            CollectPaths(child, path == "." ? child.SceneObject.Name : $"{path}/{child.SceneObject.Name}");
        }
    }

    private void Write(Transform transform, string path)
    {
        SceneObject obj = transform.SceneObject;
        m_text.Append(CultureInfo.InvariantCulture, $"{path} active={obj.ActiveSelf} tag={obj.Tag} layer={obj.Layer} pos={transform.LocalPosition} rot={transform.LocalRotation} scale={transform.LocalScale}\n");
        var components = new List<Component>();
        obj.GetComponents(components);
        foreach (Component component in components)
        {
            Type type = component.GetType();
            m_text.Append(CultureInfo.InvariantCulture, $"  {type.Name} enabled={component.Enabled}\n");
            foreach (FieldInfo field in FieldsOf(type))
            {
                // A field marked SerializeField is written whatever its access, while a public one
                // is dropped if it is marked NonSerialized.
                if (m_allFields || (field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute))) || field.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    m_text.Append(CultureInfo.InvariantCulture, $"    {field.DeclaringType!.Name}.{field.Name} = ");
                    WriteValue(field.GetValue(component), 0);
                    m_text.Append('\n');
                }
            }

            // Properties are left out when all fields are dumped, since the value of an auto
            // property already shows there as its backing field.
            if (!m_allFields)
            {
                foreach (PropertyInfo property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                {
                    // Reading a property runs its getter, so only plain ones with a public getter
                    // and setter are taken. Those declared on the engine's base types are skipped,
                    // as FieldsOf does for fields.
                    if (property.GetMethod is { IsPublic: true } && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0
                        && property.DeclaringType != typeof(Component) && property.DeclaringType != typeof(EngineObject))
                    {
                        m_text.Append(CultureInfo.InvariantCulture, $"    {property.Name} = ");
                        WriteValue(property.GetValue(component), 0);
                        m_text.Append('\n');
                    }
                }
            }
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            Write(child, path == "." ? child.SceneObject.Name : $"{path}/{child.SceneObject.Name}");
        }
    }

    /// <summary>
    /// Walks from the concrete type up to the engine's base types. Reflection on a derived type
    /// does not return the private fields of its bases, so each level is asked for its own fields
    /// only, which also keeps a field from being listed twice.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    /// <summary>
    /// The order of the checks matters: simple values and references come first, then types known
    /// by an id, then the depth limit, and only then the forms that recurse.
    /// </summary>
    private void WriteValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                m_text.Append("null");
                return;
            case string text:
                m_text.Append('"').Append(text).Append('"');
                return;
            // The round-trip format keeps floats that differ only in the last digits apart in the
            // text.
            case float number:
                m_text.Append(number.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double number:
                m_text.Append(number.ToString("R", CultureInfo.InvariantCulture));
                return;
            case IFormattable formattable when value.GetType().IsPrimitive || value.GetType().IsEnum:
                m_text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                return;
            // bool is primitive but does not implement IFormattable, so the case above does not
            // catch it.
            case bool flag:
                m_text.Append(flag);
                return;
            // If a copy still points at a child of the instance it was made from, the copy's dump
            // says "outside:Arm" where the instance's says "obj:Body/Arm", and the comparison
            // fails.
            case SceneObject obj:
                m_text.Append(m_paths.TryGetValue(obj, out string? objPath) ? "obj:" + objPath : "outside:" + obj.Name);
                return;
            case Component component:
                m_text.Append(m_paths.TryGetValue(component.SceneObject, out string? componentPath)
                    ? $"ref:{componentPath}#{component.GetType().Name}"
                    : $"outside:{component.SceneObject.Name}#{component.GetType().Name}");
                return;
            case Delegate:
                m_text.Append("delegate");
                return;
        }

        Type type = value.GetType();
        // An object with a public string Id is written as that id, and its contents are not
        // compared. This comes before the depth check, so the id shows at any depth.
        if (type.GetProperty("Id", BindingFlags.Instance | BindingFlags.Public) is { PropertyType: var idType } idProperty && idType == typeof(string))
        {
            m_text.Append(CultureInfo.InvariantCulture, $"{type.Name}({idProperty.GetValue(value)})");
            return;
        }

        if (depth >= MaximumDepth)
        {
            m_text.Append(type.Name);
            return;
        }

        if (value is IList list)
        {
            m_text.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    m_text.Append(", ");
                }

                WriteValue(list[i], depth + 1);
            }

            m_text.Append(']');
            return;
        }

        // Lists and arrays were handled above, as IList is also an ICollection. What remains, such
        // as a dictionary, is compared by type and count only.
        if (value is ICollection collection)
        {
            m_text.Append(CultureInfo.InvariantCulture, $"{type.Name}(count {collection.Count})");
            return;
        }

        // Structs and classes marked Serializable are opened field by field, private fields
        // included. Any other class ends as its bare type name below, so differences inside it do
        // not show.
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            m_text.Append(type.Name).Append('{');
            bool first = true;
            foreach (FieldInfo field in FieldsOf(type))
            {
                if (!first)
                {
                    m_text.Append(", ");
                }

                first = false;
                m_text.Append(field.Name).Append('=');
                WriteValue(field.GetValue(value), depth + 1);
            }

            m_text.Append('}');
            return;
        }

        m_text.Append(type.Name);
    }
}
