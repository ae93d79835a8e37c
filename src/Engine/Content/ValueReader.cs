/*
 * Converts JSON elements into template values, with the type of the target member choosing the
 * conversion. Read is the dispatcher: it hands an element to a specialised reader, and composites,
 * collections and listener arguments call back into it for their parts, extending the path as they
 * go. Failures are sent to the reporter and come back as null, which a composite takes as "leave
 * this member out" and a collection as "use a default". References are looked up in the root's
 * tree at the time of the call, so the objects and components they name must already be in it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine.Content;

/// <summary>
/// Turns JSON values into template values of a given member type, reporting every mismatch with its JSON path.
/// A value that cannot be read is reported and left out, so the member keeps its default.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>Largest magnitude a real number in content may have; the playfield is about ten units across.</summary>
    public const double MaxRealMagnitude = 1_000_000;

    private readonly ContentReporter _reporter;
    /// <summary>
    /// May be null; plain values can still be read then, but ReadAsset reports every asset
    /// reference as an error.
    /// </summary>
    private readonly AssetRegistry? _registry;
    /// <summary>
    /// Starting point for every "ref" path, wherever in the tree the referring component sits.
    /// </summary>
    private readonly TemplateObject? _root;

    /// <param name="root">The template's root object for references; null where references are not allowed (data assets).</param>
    public ValueReader(ContentReporter reporter, AssetRegistry? registry, TemplateObject? root)
    {
        _reporter = reporter;
        _registry = registry;
        _root = root;
    }

    public ContentReporter Reporter => _reporter;

    /// <summary>
    /// Picks a reader by type; the first matching test wins, so the order of the tests is part of
    /// the behaviour. A null result means that there is nothing to set, usually after a report,
    /// whereas a JSON null that was accepted comes back as ConstantValue.Null. Callers must keep
    /// the two apart.
    /// </summary>
    public TemplateValue? Read(JsonElement element, Type type, string path)
    {
        // A nullable member is read as its inner type, with null allowed on top: for int?, 5 goes
        // on to ReadNumber as an int, while null becomes a constant instead of the "expected
        // number" error a plain int would give.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return element.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Read(element, underlying, path);
        }

        // Has to come before the type tests: a member of an interface type or of type object may
        // hold an asset, but further down it would reach ReadReference, which accepts nothing but
        // "ref" objects.
        if (IsAssetReference(element, type))
        {
            return ReadAsset(element, type, path);
        }

        if (type == typeof(string))
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => new ConstantValue(element.GetString()),
                JsonValueKind.Null => ConstantValue.Null,
                _ => Fail(path, "expected text"),
            };
        }

        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => new ConstantValue(true),
                JsonValueKind.False => new ConstantValue(false),
                _ => Fail(path, "expected true or false"),
            };
        }

        // Enums are value types, so without this branch they would pass IsComposite and be
        // expected as JSON objects.
        if (type.IsEnum)
        {
            return ReadEnum(element, type, path);
        }

        // Reflection does not count decimal as primitive, so it is named here. It does count bool,
        // which is why bool is dealt with earlier.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(element, type, path);
        }

        if (type == typeof(Vector2))
        {
            return ReadFloats(element, path, 2, 2, "x", "y") is { } v ? new ConstantValue(new Vector2(v[0], v[1])) : null;
        }

        if (type == typeof(Vector3))
        {
            // Two numbers are enough for a position in the plane: [3, 4] becomes (3, 4, 0).
            return ReadFloats(element, path, 2, 3, "x", "y", "z") is { } v ? new ConstantValue(new Vector3(v[0], v[1], v[2])) : null;
        }

        if (type == typeof(Vector4))
        {
            return ReadFloats(element, path, 4, 4, "x", "y", "z", "w") is { } v ? new ConstantValue(new Vector4(v[0], v[1], v[2], v[3])) : null;
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(element, path) is { } q ? new ConstantValue(q) : null;
        }

        if (type == typeof(Color))
        {
            return ReadColor(element, path);
        }

        if (type == typeof(Rect))
        {
            return ReadFloats(element, path, 4, 4, "x", "y", "width", "height") is { } v ? new ConstantValue(new Rect(v[0], v[1], v[2], v[3])) : null;
        }

        // Events have their own listener syntax, so they must be caught before IsComposite, which
        // accepts an event class that has a parameterless constructor.
        if (typeof(PersistentEventBase).IsAssignableFrom(type))
        {
            return ReadEvent(element, type, path);
        }

        // Interface and object members give no hint of how to build a value, so they take a
        // reference into the template. This includes collection interfaces: an IList member ends
        // here and not in ReadCollection.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object))
        {
            return ReadReference(element, type, path);
        }

        if (TryGetElementType(type, out var elementType))
        {
            return ReadCollection(element, type, elementType, path);
        }

        if (type == typeof(Template))
        {
            return element.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Fail(path, "expected {\"asset\": \"id\"} or null");
        }

        if (IsComposite(type))
        {
            return ReadComposite(element, type, path);
        }

        // Reached by delegates, dictionaries, arrays of several dimensions, abstract classes and
        // classes without a parameterless constructor, unless an earlier test took them.
        return Fail(path, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>Reads a JSON object's members into a composite of <paramref name="type"/>.</summary>
    public TemplateValue? ReadComposite(JsonElement element, Type type, string path)
    {
        // A class member may be set to null. A struct cannot be, so null for a struct falls
        // through to the "expected an object" report.
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return ConstantValue.Null;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, $"expected an object ({type.Name})");
        }

        var members = SerializedMembers.For(type);
        var fields = new List<TemplateField>();
        foreach (var property in element.EnumerateObject())
        {
            var memberPath = $"{path}.{property.Name}";
            // An unknown name costs just that property; the remaining ones are still read, so one
            // pass over the content reports as many mistakes as possible.
            if (!members.TryFind(property.Name, out var member))
            {
                _reporter.Report(memberPath, $"unknown field '{property.Name}' on {type.Name}");
                continue;
            }

            // Recurses with the member's declared type. A null result adds no field, which is what
            // leaves the member at its default.
            var value = Read(property.Value, member.MemberType, memberPath);
            if (value is not null)
            {
                fields.Add(new TemplateField(member, value, memberPath));
            }
        }

        // Returned even when no field could be read, so {} yields an instance with its defaults.
        return new CompositeValue(type, fields);
    }

    /// <summary>
    /// Accepts one-dimensional arrays and exactly List&lt;T&gt;; a class derived from List&lt;T&gt;
    /// or an int[,] gives false. On false the out value is object, a filler that callers should
    /// ignore.
    /// </summary>
    public static bool TryGetElementType(Type type, out Type elementType)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            elementType = type.GetElementType()!;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return true;
        }

        elementType = typeof(object);
        return false;
    }

    /// <summary>Plain data that content can build field by field: structs and classes with a parameterless constructor.</summary>
    public static bool IsComposite(Type type)
    {
        // The IEnumerable test keeps out strings, arrays and dictionaries, which have constructors
        // or fields but are not meant to be filled member by member. Engine objects are left out
        // because they are referred to, not built inline.
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            return false;
        }

        // Structs pass without a constructor check because reflection finds no parameterless
        // constructor on a struct that does not declare one. For classes a private constructor
        // counts too.
        return type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Decides by shape and by type whether {"asset": ...} names an asset. The value of "asset" is
    /// not examined here, so a wrong one still reaches ReadAsset and gets a precise message.
    /// </summary>
    private static bool IsAssetReference(JsonElement element, Type type)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("asset", out _))
        {
            return false;
        }

        // Structs and strings cannot hold an asset object. Returning false leaves them to their
        // own reader, which for a struct may find a real member called "asset".
        if (type.IsValueType || type == typeof(string))
        {
            return false;
        }

        // A data row with a member called "asset" is data, not a reference.
        return !SerializedMembers.For(type).TryFind("asset", out _);
    }

    /// <summary>
    /// Expects that IsAssetReference has returned true for this element; GetProperty throws when
    /// "asset" is missing.
    /// </summary>
    private TemplateValue? ReadAsset(JsonElement element, Type type, string path)
    {
        var idElement = element.GetProperty("asset");
        if (idElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idElement.GetString()))
        {
            return Fail(path + ".asset", "expected an asset id");
        }

        // Scene objects and components belong to an object tree, so they are refused before
        // anything is loaded, with a message that points to Template as the field type to declare.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            return Fail(path, $"an asset cannot go into a {type.Name} field; declare the field as Template");
        }

        if (_registry is null)
        {
            return Fail(path, "asset references need an asset registry");
        }

        var id = idElement.GetString()!;
        // An interface or object does not say which kind of asset to load, so null is passed as
        // the type. The instance check further down then decides whether the loaded asset fits the
        // field.
        var asset = _registry.LoadForReference(type == typeof(object) || type.IsInterface ? null : type, id, out var error);
        if (asset is null)
        {
            return Fail(path, error ?? $"asset '{id}' could not be loaded");
        }

        if (!type.IsInstanceOfType(asset))
        {
            return Fail(path, $"asset '{id}' is a {asset.GetType().Name}, not a {type.Name}");
        }

        // A constant, so instances made from the template share this one asset object.
        return new ConstantValue(asset);
    }

    /// <summary>
    /// Splits numbers into three groups: float and double go through the magnitude limit of
    /// TryReadReal, decimal and ulong have parsers of their own, and the other integer types are
    /// read as long and then narrowed.
    /// </summary>
    private TemplateValue? ReadNumber(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            return Fail(path, "expected number");
        }

        // Parsed and limited as a double before narrowing, so the cast to float cannot overflow to
        // infinity.
        if (type == typeof(float))
        {
            return TryReadReal(element, path, out var single) ? new ConstantValue((float)single) : null;
        }

        if (type == typeof(double))
        {
            return TryReadReal(element, path, out var real) ? new ConstantValue(real) : null;
        }

        if (type == typeof(decimal))
        {
            return element.TryGetDecimal(out var d) ? new ConstantValue(d) : Fail(path, "number out of range");
        }

        // These count as primitive as well. They must be turned away before the conversion below,
        // since Convert.ChangeType has none from long to IntPtr and would throw an
        // InvalidCastException, which the catch does not handle.
        if (type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr))
        {
            return Fail(path, $"fields of type {type.Name} cannot be set from content");
        }

        // The upper half of the ulong range does not fit into a long: 9223372036854775808 would
        // fail TryGetInt64 below although it is valid here.
        if (type == typeof(ulong))
        {
            return element.TryGetUInt64(out var u) ? new ConstantValue(u) : Fail(path, "expected a whole number from 0");
        }

        if (!element.TryGetInt64(out var whole))
        {
            return Fail(path, "expected a whole number");
        }

        // ChangeType checks the range of the target type: 300 for a byte or -1 for a uint throws
        // an OverflowException, which is turned into a report. The boxed result has exactly the
        // member's type.
        try
        {
            return new ConstantValue(Convert.ChangeType(whole, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return Fail(path, $"{whole} is out of range for {type.Name}");
        }
    }

    /// <summary>
    /// Accepts a name, a whole number or, for flags enums, an array that mixes these. Array entries
    /// are read by calling this method again with their index in the path.
    /// </summary>
    private TemplateValue? ReadEnum(JsonElement element, Type type, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                var text = element.GetString()!;
                // TryParse also accepts numeric text, so for an ordinary enum IsDefined rejects
                // "99" when no member has that value. Flags enums are exempt because a combination
                // such as "A, B" need not be a defined value itself. Case must match.
                if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && (Enum.IsDefined(type, parsed) || type.IsDefined(typeof(FlagsAttribute), false)))
                {
                    return new ConstantValue(parsed);
                }

                return Fail(path, $"unknown {type.Name} value '{text}' (expected one of {string.Join(", ", Enum.GetNames(type))})");
            // A number with a fraction fails this guard and ends in the default branch with a
            // report.
            case JsonValueKind.Number when element.TryGetInt64(out var number):
                return new ConstantValue(Enum.ToObject(type, number));
            case JsonValueKind.Array when type.IsDefined(typeof(FlagsAttribute), false):
                // Entries are combined with a bitwise OR: two flags of value 1 and 4 give 5. A bad
                // entry is reported and adds no bits while the others still count, and an empty
                // array gives 0.
                long bits = 0;
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (ReadEnum(item, type, $"{path}[{index}]") is ConstantValue { Value: { } flag })
                    {
                        bits |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
                    }

                    index++;
                }

                return new ConstantValue(Enum.ToObject(type, bits));
            default:
                return Fail(path, $"expected a {type.Name} name");
        }
    }

    /// <summary>An array of numbers, or an object with the named components; missing trailing ones are 0.</summary>
    private float[]? ReadFloats(JsonElement element, string path, int min, int max, params string[] names)
    {
        // Starts out as zeros, and that is where missing components get their value: [1, 2] with a
        // maximum of 3 yields 1, 2, 0.
        var values = new float[max];
        if (element.ValueKind == JsonValueKind.Array)
        {
            var count = element.GetArrayLength();
            if (count < min || count > max)
            {
                Fail(path, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
                return null;
            }

            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                // One bad component fails the whole value, unlike a composite, where the other
                // members survive. A vector is thus set completely or left at its default.
                if (item.ValueKind != JsonValueKind.Number)
                {
                    Fail($"{path}[{i}]", "expected number");
                    return null;
                }

                if (!TryReadReal(item, $"{path}[{i}]", out var component))
                {
                    return null;
                }

                values[i++] = (float)component;
            }

            return values;
        }

        // The minimum count applies to arrays alone. An object may name any subset, so {"y": 2}
        // for a Vector3 gives (0, 2, 0).
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                // The position in names is the slot in the result, so the order in the JSON does
                // not matter. Callers must pass exactly max names, or an index could lie outside
                // values. A name given twice keeps its last number.
                var index = Array.IndexOf(names, property.Name);
                if (index < 0)
                {
                    Fail($"{path}.{property.Name}", $"unknown component '{property.Name}' (expected {string.Join(", ", names)})");
                    return null;
                }

                if (property.Value.ValueKind != JsonValueKind.Number)
                {
                    Fail($"{path}.{property.Name}", "expected number");
                    return null;
                }

                if (!TryReadReal(property.Value, $"{path}.{property.Name}", out var component))
                {
                    return null;
                }

                values[index] = (float)component;
            }

            return values;
        }

        Fail(path, $"expected [{string.Join(", ", names.Take(max))}]");
        return null;
    }

    /// <summary>Euler angles in degrees: a single number turns about z, [x, y, z] about all three axes.</summary>
    public Quaternion? ReadRotation(JsonElement element, string path)
    {
        // The short form for flat scenes: 90 means the same turn as [0, 0, 90]. Both forms are
        // limited by TryReadReal, and null comes back after a report.
        if (element.ValueKind == JsonValueKind.Number)
        {
            return TryReadReal(element, path, out var degrees) ? QuaternionExtensions.FromZ((float)degrees) : null;
        }

        return ReadFloats(element, path, 3, 3, "x", "y", "z") is { } v ? QuaternionExtensions.FromEuler(v[0], v[1], v[2]) : null;
    }

    /// <summary>
    /// Knows four spellings: hex text, three numbers, four numbers, and an object with r, g, b and
    /// a. Where alpha is left out of the numeric forms, the colour is opaque or takes the alpha of
    /// the three-argument constructor.
    /// </summary>
    private TemplateValue? ReadColor(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(element.GetString(), out var color)
                ? new ConstantValue(color)
                : Fail(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        // Needs its own branch because the general call at the end insists on four numbers and
        // would reject [1, 0, 0].
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 3)
        {
            return ReadFloats(element, path, 3, 3, "r", "g", "b") is { } rgb ? new ConstantValue(new Color(rgb[0], rgb[1], rgb[2])) : null;
        }

        if (element.ValueKind == JsonValueKind.Object)
        {
            var values = ReadFloats(element, path, 4, 4, "r", "g", "b", "a");
            if (values is null)
            {
                return null;
            }

            // ReadFloats returns 0 both for a missing alpha and for a written 0, so the element is
            // asked again: {"r": 1} becomes (1, 0, 0, 1), while an explicit "a": 0 stays
            // transparent.
            return new ConstantValue(new Color(values[0], values[1], values[2], element.TryGetProperty("a", out _) ? values[3] : 1f));
        }

        // Left for arrays that do not have three entries and for every other kind of JSON value;
        // ReadFloats reports whatever is not an array of four.
        return ReadFloats(element, path, 4, 4, "r", "g", "b", "a") is { } v ? new ConstantValue(new Color(v[0], v[1], v[2], v[3])) : null;
    }

    private TemplateValue? ReadCollection(JsonElement element, Type type, Type elementType, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            // Content lists are never null; a null stands for an empty one.
            return new CollectionValue(type, elementType, []);
        }

        if (element.ValueKind != JsonValueKind.Array)
        {
            return Fail(path, "expected an array");
        }

        // Traced for an int list, [1, "x", 3] reports the entry at [1] and gives 1, 0, 3. The
        // result has as many items as the array.
        var items = new List<TemplateValue>(element.GetArrayLength());
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // A bad entry keeps its slot with a default value, so indices into the list stay right.
            items.Add(Read(item, elementType, $"{path}[{index}]") ?? DefaultOf(elementType));
            index++;
        }

        return new CollectionValue(type, elementType, items);
    }

    private static ConstantValue DefaultOf(Type type)
    {
        if (!type.IsValueType)
        {
            return ConstantValue.Null;
        }

        return new ConstantValue(Activator.CreateInstance(type));
    }

    /// <summary>
    /// Checks the syntax of a reference and leaves the lookup to ResolveReference. "component" is
    /// optional; without it the field's type decides what is picked on the object.
    /// </summary>
    private TemplateValue? ReadReference(JsonElement element, Type type, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return ConstantValue.Null;
        }

        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("ref", out var refElement) || refElement.ValueKind != JsonValueKind.String)
        {
            return Fail(path, "expected {\"ref\": \"path/in/template\"} or null");
        }

        string? componentName = null;
        if (element.TryGetProperty("component", out var componentElement))
        {
            if (componentElement.ValueKind != JsonValueKind.String)
            {
                return Fail(path + ".component", "expected a component type name");
            }

            componentName = componentElement.GetString();
        }

        return ResolveReference(refElement.GetString()!, componentName, type, path, out _);
    }

    /// <summary>Finds the object or component a reference names; reports and returns null when it does not exist.</summary>
    private ReferenceValue? ResolveReference(string objectPath, string? componentName, Type fieldType, string path, out Type targetType)
    {
        // Set first because the failure returns below need it assigned. It also stays the answer
        // when the object itself is the target; ReadCall uses it to look up the listener's method.
        targetType = typeof(SceneObject);
        if (_root is null)
        {
            Fail(path, "object references are only allowed in templates");
            return null;
        }

        // The path runs from the template's root through child names, and an empty path is the
        // root itself. Among siblings with the same name, the first is found.
        var node = _root.Find(objectPath);
        if (node is null)
        {
            Fail(path + ".ref", $"no object '{objectPath}' in this template");
            return null;
        }

        // While this stays null, the reference means the object itself; otherwise it is the
        // component type to search for.
        Type? wanted = null;
        if (componentName is not null)
        {
            wanted = ComponentTypeCatalog.Find(componentName, out var error);
            if (wanted is null)
            {
                Fail(path + ".component", error!);
                return null;
            }

            // Tested in both directions, because the named type may be narrower than the field's
            // or a base of it. Whether a given component really fits is settled in the loop below.
            if (!fieldType.IsAssignableFrom(wanted) && !wanted.IsAssignableFrom(fieldType))
            {
                Fail(path + ".component", $"a {wanted.Name} does not fit a field of type {fieldType.Name}");
                return null;
            }
        }
        else if (!fieldType.IsAssignableFrom(typeof(SceneObject)))
        {
            // Without a component name the field's own type is searched for. A field of type
            // object can hold the scene object, so it does not get here and receives the object.
            wanted = fieldType;
        }

        if (wanted is null)
        {
            return ReferenceValue.ToObject(node);
        }

        // Transforms are resolved from the node itself, not from its component list, so they must
        // be handled before the loop. A type wider than Transform counts as one just when the
        // reference names Transform or RectTransform; otherwise it is matched against the
        // components.
        if (typeof(Transform).IsAssignableFrom(wanted) || (wanted.IsAssignableFrom(typeof(Transform)) && componentName is "Transform" or "RectTransform"))
        {
            if (wanted == typeof(RectTransform) && node.Rect is null)
            {
                Fail(path, $"'{objectPath}' has no rect transform");
                return null;
            }

            // The node's Rect decides the concrete type, so a listener on a plain Transform
            // reference can still find methods of RectTransform.
            targetType = node.Rect is null ? typeof(Transform) : typeof(RectTransform);
            return ReferenceValue.ToTransform(node);
        }

        foreach (var component in node.Components)
        {
            // The first match in list order wins. Both tests are needed: when a base type is named
            // for a narrower field, a component must satisfy the field as well.
            if (wanted.IsAssignableFrom(component.Type) && fieldType.IsAssignableFrom(component.Type))
            {
                targetType = component.Type;
                return ReferenceValue.ToComponent(node, component);
            }
        }

        Fail(path, $"'{objectPath}' has no {wanted.Name} component");
        return null;
    }

    private TemplateValue? ReadEvent(JsonElement element, Type type, string path)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            // Not an error and not reported: the member is left out, so the event keeps its
            // default, unlike null for a class, which is stored.
            return null;
        }

        if (!IsComposite(type))
        {
            return Fail(path, $"{type.Name} cannot be created from content");
        }

        // The payload type of the event, or null if it has none; it lets ReadCall accept methods
        // that take the payload.
        var dynamicType = DynamicTypeOf(type);
        var calls = new List<TemplateValue>();
        if (element.ValueKind == JsonValueKind.Object)
        {
            // A single listener may stand without the surrounding list.
            if (ReadCall(element, dynamicType, path) is { } single)
            {
                calls.Add(single);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                // A bad listener is dropped instead of keeping a slot as in ReadCollection. The
                // index counts on regardless, so later messages still point to the right entry.
                if (ReadCall(item, dynamicType, $"{path}[{index}]") is { } call)
                {
                    calls.Add(call);
                }

                index++;
            }
        }
        else
        {
            return Fail(path, "expected a list of listeners [{\"ref\": ..., \"method\": ...}]");
        }

        // The listeners are stored through the event's serialized member, found by its name, so
        // renaming that member means changing this text too.
        SerializedMembers.For(type).TryFind("m_persistentCalls", out var callsMember);
        return new CompositeValue(type, [new TemplateField(callsMember, new CollectionValue(typeof(List<PersistentCall>), typeof(PersistentCall), calls), path)]);
    }

    /// <summary>
    /// Builds one listener in dependent steps: the target comes first, because its type is needed
    /// to find the method, and the method then settles the call mode and how the argument is read.
    /// A failure on the way reports and returns null.
    /// </summary>
    private TemplateValue? ReadCall(JsonElement element, Type? dynamicType, string path)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("ref", out var refElement) || refElement.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String)
        {
            return Fail(path, "expected {\"ref\": \"path\", \"component\": \"Type\", \"method\": \"Name\"}");
        }

        string? componentName = null;
        if (element.TryGetProperty("component", out var componentElement))
        {
            if (componentElement.ValueKind != JsonValueKind.String)
            {
                return Fail(path + ".component", "expected a component type name");
            }

            componentName = componentElement.GetString();
        }

        // SceneObject makes ResolveReference return the object itself. With a component named, the
        // wider EngineObject leaves the choice to that name.
        var fieldType = componentName is null ? typeof(SceneObject) : typeof(EngineObject);
        var target = ResolveReference(refElement.GetString()!, componentName, fieldType, path, out var targetType);
        if (target is null)
        {
            return null;
        }

        var methodName = methodElement.GetString()!;
        // Holds when there is no "argument" and the target has a method without parameters.
        var mode = PersistentCallMode.Void;
        TemplateValue argument = ConstantValue.Null;
        if (element.TryGetProperty("argument", out var argumentElement))
        {
            // The JSON does not state the argument's type, so it is taken from a method that fits,
            // and the argument is then read like a field of that type.
            var parameterType = FindParameterType(targetType, methodName, argumentElement);
            if (parameterType is null)
            {
                return Fail(path + ".method", $"{targetType.Name} has no method '{methodName}' taking one argument like {argumentElement.GetRawText()}");
            }

            var value = Read(argumentElement, parameterType, path + ".argument");
            if (value is null)
            {
                return null;
            }

            mode = PersistentCallMode.Static;
            argument = value;
        }
        else if (PersistentCall.FindMethod(targetType, methodName, null) is null)
        {
            // Tried after the search for a parameterless method has failed, so that one wins if
            // both exist. For a PersistentEvent<float>, a method taking a float then makes the
            // call Dynamic.
            if (dynamicType is null || PersistentCall.FindMethod(targetType, methodName, dynamicType) is null)
            {
                return Fail(path + ".method", $"{targetType.Name} has no method '{methodName}' without arguments{(dynamicType is null ? string.Empty : $" or taking a {dynamicType.Name}")}");
            }

            mode = PersistentCallMode.Dynamic;
        }

        // These texts must match the serialized member names of PersistentCall.
        var members = SerializedMembers.For(typeof(PersistentCall));
        members.TryFind("m_target", out var targetMember);
        members.TryFind("m_methodName", out var methodMember);
        members.TryFind("m_mode", out var modeMember);
        members.TryFind("m_argument", out var argumentMember);
        return new CompositeValue(typeof(PersistentCall),
        [
            new TemplateField(targetMember, target, path + ".ref"),
            new TemplateField(methodMember, new ConstantValue(methodName), path + ".method"),
            new TemplateField(modeMember, new ConstantValue(mode), path),
            new TemplateField(argumentMember, argument, path + ".argument"),
        ]);
    }

    /// <summary>
    /// Walks from the target type up to its bases and returns the parameter type of the first
    /// one-parameter method that fits, so a derived class takes precedence. Going level by level
    /// with DeclaredOnly also reaches private methods of base classes, which a single GetMethods
    /// call on the derived type would omit.
    /// </summary>
    private static Type? FindParameterType(Type targetType, string methodName, JsonElement argument)
    {
        for (var t = targetType; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                var parameters = method.GetParameters();
                if (method.Name == methodName && parameters.Length == 1 && Fits(parameters[0].ParameterType, argument))
                {
                    return parameters[0].ParameterType;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// A rough match by JSON kind to choose an overload; Read does the exact conversion and range
    /// check afterwards. So 300 fits a byte parameter here and is reported there. Arrays fit no
    /// parameter.
    /// </summary>
    private static bool Fits(Type parameter, JsonElement argument) => argument.ValueKind switch
    {
        JsonValueKind.Number => (parameter.IsPrimitive && parameter != typeof(bool)) || parameter.IsEnum,
        JsonValueKind.String => parameter == typeof(string) || parameter.IsEnum || parameter == typeof(Color),
        JsonValueKind.True or JsonValueKind.False => parameter == typeof(bool),
        JsonValueKind.Object or JsonValueKind.Null => !parameter.IsValueType,
        _ => false,
    };

    /// <summary>
    /// Climbs the base classes because events are often declared as subclasses: a class derived
    /// from PersistentEvent&lt;float&gt; gives float. Without such a base the result is null.
    /// </summary>
    private static Type? DynamicTypeOf(Type eventType)
    {
        for (var t = eventType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PersistentEvent<>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return null;
    }

    /// <summary>
    /// A real number for a float or double field: finite and within ±<see cref="MaxRealMagnitude"/>. Anything else is
    /// reported at its path and the field keeps its default (a position of -1e9 would only break the physics).
    /// </summary>
    public bool TryReadReal(JsonElement element, string path, out double value)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out value))
        {
            value = 0;
            Fail(path, element.ValueKind == JsonValueKind.Number ? "number out of range" : "expected number");
            return false;
        }

        // Both limits are inclusive: 1000000 passes and 1000001 does not. The finite check covers
        // text such as 1e400, which may parse to infinity instead of failing.
        if (!double.IsFinite(value) || Math.Abs(value) > MaxRealMagnitude)
        {
            // Reported before value is cleared because the message quotes it. The invariant
            // culture keeps the number's format the same on every machine.
            Fail(path, string.Create(CultureInfo.InvariantCulture, $"{value} is outside -{MaxRealMagnitude:0} to {MaxRealMagnitude:0}; the default applies"));
            value = 0;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Returns null typed as a template value, so a reader can report and give up in one
    /// expression. Methods with other result types ignore it and return their own null or false.
    /// </summary>
    private TemplateValue? Fail(string path, string message)
    {
        _reporter.Report(path, message);
        return null;
    }
}
