/*
 * Turns character JSON into a SkeletonData, and reports content it rejects as a FormatException.
 * The private Parse reads bones first, then slots, skins, animations and mixes, because each step
 * looks up names from earlier ones and stores bones and slots by index. A character with "extends"
 * goes through ParseExtension instead, which parses the base by calling Parse again and then lays
 * the character's own entries over it. The small readers at the end set the rule for bad values:
 * GetString treats a wrong kind as missing, while GetFloat and GetColor throw.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Reads our character format (content/characters/*.json):
/// <code>
/// { "name": "...", "defaultMix": 0.1, "mixes": [ { "from": "a", "to": "b", "duration": 0.2 } ],
///   "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 0, "y": 1, "rotation": 90, "scaleX": 1, "scaleY": 1, "length": 0.5 } ],
///   "slots": [ { "name": "arm", "bone": "arm", "attachment": "arm", "color": "#ffffff" } ],
///   "skins": { "default": { "attachments": { "arm": { "arm": { "type": "roundedRect", "x": 0.25, "y": 0, "width": 0.5, "height": 0.1, "radius": 0.05, "color": "#d0a070" } } } },
///              "red": { "tint": "#ff6060", "slotColors": { "arm": "#ff0000" }, "attachments": { } } },
///   "animations": { "wave": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30, "curve": "stepped" } ],
///                                                  "translate": [ { "time": 0, "x": 0, "y": 0 } ], "scale": [ { "time": 0, "x": 1, "y": 1 } ] } },
///                             "slots": { "arm": { "attachment": [ { "time": 0, "name": null } ] } } } } }
/// </code>
/// Attachment types: "polygon" (points: [x, y, x, y, ...]), "circle" (x, y, radius), "roundedRect" (x, y, width,
/// height, radius, rotation); any of them may name a "sprite". Bones list parents before children.
/// A character may instead start with <c>"extends": "characters/base"</c>: it takes the base character's bones,
/// slots, skins, animations and mixes, and adds (or replaces by name) the skins, animations and mixes it lists
/// itself. Extra looks of a character can so live in their own file.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Counts links, not files: the first character has depth 0, and one at depth 8 may no longer
    /// extend another, so a chain holds at most nine characters. This is also what ends a cycle.
    /// </summary>
    private const int MaximumExtendsDepth = 8;

    /// <summary>
    /// Parses a character; broken content throws <see cref="FormatException"/> naming the problem.
    /// <paramref name="readBase"/> gives the text of a character named by "extends" (null when it does not exist).
    /// </summary>
    public static SkeletonData Parse(string json, string fallbackName = "skeleton", Func<string, string?>? readBase = null) =>
        Parse(json, fallbackName, readBase, 0);

    /// <summary>
    /// Does the work at one level of an "extends" chain; depth is the number of characters already
    /// being parsed above this one.
    /// </summary>
    private static SkeletonData Parse(string json, string fallbackName, Func<string, string?>? readBase, int depth)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException exception)
        {
            // Both Load and SkeletonDataLoader catch FormatException but not JsonException, so a
            // syntax error has to change type here to be reported rather than escape.
            throw new FormatException($"not valid JSON: {exception.Message}", exception);
        }

        // The elements are only readable until the document is disposed, so everything kept in the
        // result must be copied out as strings, numbers or colours inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the character must be a JSON object");
            }

            try
            {
                // A name that is missing or not a string gives way to the fallback, which is the
                // file name in Load and the base's id for a base character.
                var name = GetString(root, "name") ?? fallbackName;
                if (GetString(root, "extends") is { } baseId)
                {
                    return ParseExtension(root, name, baseId, readBase, depth);
                }

                // The order matters: slots look up bones, skins look up slots, animations look up
                // both, and mixes look up animations.
                var bones = ReadBones(root);
                var slots = ReadSlots(root, bones);
                var data = new SkeletonData(name, bones, slots)
                {
                    DefaultMix = GetFloat(root, "defaultMix", 0f),
                };
                ReadSkins(root, data);
                ReadAnimations(root, data);
                ReadMixes(root, data);
                return data;
            }
            catch (InvalidOperationException exception)
            {
                // A value of the wrong JSON kind (a string where a number belongs, an array for an object).
                throw new FormatException(exception.Message, exception);
            }
        }
    }

    /// <summary>Reads a character file; a missing or broken file logs the reason and yields null.</summary>
    public static SkeletonData? Load(string path)
    {
        try
        {
            // No readBase is passed, so a character that uses "extends" fails here: the reason is
            // logged and the result is null. SkeletonDataLoader supplies one and can load such
            // characters.
            return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Always(LogLevel.Error, $"Character '{path}': {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// Builds a character on top of its base. Base entries go in first and the character's own
    /// afterwards, so that an own skin, animation or mix with the same name or pair replaces the
    /// base's.
    /// </summary>
    private static SkeletonData ParseExtension(JsonElement root, string name, string baseId, Func<string, string?>? readBase, int depth)
    {
        if (readBase is null)
        {
            throw new FormatException($"extends '{baseId}', but no base characters can be read here");
        }

        if (depth >= MaximumExtendsDepth)
        {
            throw new FormatException($"extends '{baseId}': the chain of base characters is too long (a cycle?)");
        }

        var baseJson = readBase(baseId) ?? throw new FormatException($"extends '{baseId}', which does not exist");
        SkeletonData baseData;
        try
        {
            // The base may itself extend another. It gets the same reader and one more level of
            // depth, so the limit covers the whole chain.
            baseData = Parse(baseJson, baseId, readBase, depth + 1);
        }
        catch (FormatException exception)
        {
            // Each level puts its base's id in front, so an error deep in a chain reads as a path,
            // such as "base character 'a': base character 'b': ...".
            throw new FormatException($"base character '{baseId}': {exception.Message}", exception);
        }

        // The mere presence of either property is refused, even an empty list. The base's
        // timelines, slot tints and attachments refer to bones and slots by index, and would point
        // at the wrong ones if the lists differed.
        if (root.TryGetProperty("bones", out _) || root.TryGetProperty("slots", out _))
        {
            throw new FormatException("a character that extends another takes its bones and slots; it cannot list its own");
        }

        // The base was parsed for this character alone, so its skins and animations can be shared.
        var data = new SkeletonData(name, baseData.Bones, baseData.Slots)
        {
            DefaultMix = GetFloat(root, "defaultMix", baseData.DefaultMix),
        };
        // The new data already made its own default skin, and DefaultSkin has no setter. Passing
        // the base's one to data.AddSkin would leave FindSkin("default") and DefaultSkin as two
        // different objects, hence the separate call and the skip in the loop below.
        data.DefaultSkin.AddSkin(baseData.DefaultSkin);
        foreach (var skin in baseData.Skins)
        {
            if (!ReferenceEquals(skin, baseData.DefaultSkin))
            {
                data.AddSkin(skin);
            }
        }

        foreach (var animation in baseData.Animations)
        {
            data.AddAnimation(animation);
        }

        foreach (var mix in baseData.Mixes)
        {
            data.SetMix(mix.Key.From, mix.Key.To, mix.Value);
        }

        // These run after the copying, so own mixes may also name animations that come from the
        // base.
        ReadSkins(root, data);
        ReadAnimations(root, data);
        ReadMixes(root, data);
        return data;
    }

    /// <summary>
    /// Reads the bone tree and enforces the order the rest relies on: one root, first in the list,
    /// and each parent before its children. Skeleton builds and updates its bones in a single
    /// forward pass, so a child listed early would find no parent.
    /// </summary>
    private static List<BoneData> ReadBones(JsonElement root)
    {
        var bones = new List<BoneData>();
        if (!root.TryGetProperty("bones", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new FormatException("a character needs at least one bone");
        }

        foreach (var item in list.EnumerateArray())
        {
            var name = GetString(item, "name") ?? throw new FormatException($"bone {bones.Count} has no name");
            // FindBone returns the first match, so a second bone of the same name could not be
            // reached by name.
            if (bones.Exists(b => b.Name == name))
            {
                throw new FormatException($"bone '{name}' appears twice");
            }

            BoneData? parent = null;
            if (GetString(item, "parent") is { } parentName)
            {
                // Only bones read so far are searched. This rejects a parent listed later, a bone
                // that is its own parent, and any parent on the first bone.
                parent = bones.Find(b => b.Name == parentName) ?? throw new FormatException($"bone '{name}': parent '{parentName}' is not listed before it");
            }
            else if (bones.Count > 0)
            {
                throw new FormatException($"bone '{name}' has no parent; only the first bone is the root");
            }

            // The count before adding is the bone's position, so Index matches its place in the
            // list, and Skeleton uses it as an array index.
            bones.Add(new BoneData(bones.Count, name, parent)
            {
                X = GetFloat(item, "x", 0f),
                Y = GetFloat(item, "y", 0f),
                Rotation = GetFloat(item, "rotation", 0f),
                ScaleX = GetFloat(item, "scaleX", 1f),
                ScaleY = GetFloat(item, "scaleY", 1f),
                Length = GetFloat(item, "length", 0f),
            });
        }

        return bones;
    }

    /// <summary>
    /// Reads the slots in setup draw order. Slots are optional, so a missing list, or one that is
    /// not an array, gives an empty result, unlike bones.
    /// </summary>
    private static List<SlotData> ReadSlots(JsonElement root, List<BoneData> bones)
    {
        var slots = new List<SlotData>();
        if (!root.TryGetProperty("slots", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return slots;
        }

        foreach (var item in list.EnumerateArray())
        {
            var name = GetString(item, "name") ?? throw new FormatException($"slot {slots.Count} has no name");
            var boneName = GetString(item, "bone") ?? throw new FormatException($"slot '{name}' names no bone");
            var bone = bones.Find(b => b.Name == boneName) ?? throw new FormatException($"slot '{name}': unknown bone '{boneName}'");
            if (slots.Exists(s => s.Name == name))
            {
                throw new FormatException($"slot '{name}' appears twice");
            }

            // As with bones, the index is the position in the list; skins and attachment timelines
            // store it in place of the name.
            slots.Add(new SlotData(slots.Count, name, bone)
            {
                AttachmentName = GetString(item, "attachment"),
                Color = GetColor(item, "color", Color.White),
            });
        }

        return slots;
    }

    /// <summary>
    /// Fills the default skin in place and makes a new object for each other skin. An extending
    /// character that lists "red" therefore replaces the base's "red" whole, while its "default"
    /// entries go into the skin that already received the base's.
    /// </summary>
    private static void ReadSkins(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("skins", out var skins) || skins.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var skinProperty in skins.EnumerateObject())
        {
            var skin = skinProperty.Name == SkeletonData.DefaultSkinName ? data.DefaultSkin : new Skin(skinProperty.Name);
            var body = skinProperty.Value;
            skin.Tint = GetColor(body, "tint", Color.White);
            if (body.TryGetProperty("slotColors", out var slotColors) && slotColors.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in slotColors.EnumerateObject())
                {
                    var slot = data.FindSlot(entry.Name) ?? throw new FormatException($"skin '{skin.Name}': unknown slot '{entry.Name}'");
                    skin.SetSlotTint(slot.Index, ParseColor(entry.Value, $"skin '{skin.Name}' slot colour"));
                }
            }

            if (body.TryGetProperty("attachments", out var attachments) && attachments.ValueKind == JsonValueKind.Object)
            {
                foreach (var slotEntry in attachments.EnumerateObject())
                {
                    var slot = data.FindSlot(slotEntry.Name) ?? throw new FormatException($"skin '{skin.Name}': unknown slot '{slotEntry.Name}'");
                    // The outer key is the slot and the inner key the attachment name, so one slot
                    // can hold several attachments for timelines to switch between. A slot value
                    // that is not an object throws InvalidOperationException, which Parse
                    // converts.
                    foreach (var attachmentEntry in slotEntry.Value.EnumerateObject())
                    {
                        skin.SetAttachment(slot.Index, ReadAttachment(attachmentEntry.Name, attachmentEntry.Value, $"skin '{skin.Name}' slot '{slot.Name}'"));
                    }
                }
            }

            // The default skin is already registered by the SkeletonData constructor.
            if (!ReferenceEquals(skin, data.DefaultSkin))
            {
                data.AddSkin(skin);
            }
        }
    }

    /// <summary>
    /// Makes one attachment from its JSON; where is the prefix for error messages. A missing type
    /// means polygon, and x and y count only for the circle and rounded rectangle, as a polygon's
    /// place lies in its points.
    /// </summary>
    private static Attachment ReadAttachment(string name, JsonElement item, string where)
    {
        var type = GetString(item, "type") ?? "polygon";
        var color = GetColor(item, "color", Color.White);
        var sprite = GetString(item, "sprite");
        var center = new Vector2(GetFloat(item, "x", 0f), GetFloat(item, "y", 0f));
        switch (type)
        {
            case "polygon":
                // Six coordinates are three points, the fewest that enclose an area; an odd count
                // would leave an x without its y.
                if (!item.TryGetProperty("points", out var pointList) || pointList.ValueKind != JsonValueKind.Array || pointList.GetArrayLength() < 6 || pointList.GetArrayLength() % 2 != 0)
                {
                    throw new FormatException($"{where}: polygon '{name}' needs an even list of at least six coordinates");
                }

                var coordinates = pointList.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                var points = new Vector2[coordinates.Length / 2];
                for (var i = 0; i < points.Length; i++)
                {
                    // Coordinates are stored as x, y pairs: of 8 numbers, point 1 takes entries 2
                    // and 3, and there are 4 points.
                    points[i] = new Vector2(coordinates[2 * i], coordinates[(2 * i) + 1]);
                }

                return new PolygonAttachment(name, points) { Color = color, SpriteId = sprite };
            case "circle":
                return new CircleAttachment(name, center, RequirePositive(item, "radius", where, name)) { Color = color, SpriteId = sprite };
            case "roundedRect":
                var size = new Vector2(RequirePositive(item, "width", where, name), RequirePositive(item, "height", where, name));
                // The corner radius may be missing or too large, because RoundedRectAttachment
                // clamps it to between 0 and half the shorter side when it builds the outline.
                return new RoundedRectAttachment(name, center, size, GetFloat(item, "radius", 0f), GetFloat(item, "rotation", 0f)) { Color = color, SpriteId = sprite };
            default:
                throw new FormatException($"{where}: attachment '{name}' has the unknown type '{type}'");
        }
    }

    /// <summary>
    /// Gathers the bone and slot timelines of each animation into one list. Names are resolved to
    /// indexes here, so playback needs no lookup by name, and an unknown name fails at load.
    /// </summary>
    private static void ReadAnimations(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("animations", out var animations) || animations.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var animationEntry in animations.EnumerateObject())
        {
            var body = animationEntry.Value;
            var where = $"animation '{animationEntry.Name}'";
            var timelines = new List<Timeline>();
            if (body.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
            {
                foreach (var boneEntry in bones.EnumerateObject())
                {
                    var bone = data.FindBone(boneEntry.Name) ?? throw new FormatException($"{where}: unknown bone '{boneEntry.Name}'");
                    foreach (var timelineEntry in boneEntry.Value.EnumerateObject())
                    {
                        timelines.Add(ReadBoneTimeline(bone.Index, timelineEntry.Name, timelineEntry.Value, $"{where} bone '{bone.Name}'"));
                    }
                }
            }

            if (body.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
            {
                foreach (var slotEntry in slots.EnumerateObject())
                {
                    var slot = data.FindSlot(slotEntry.Name) ?? throw new FormatException($"{where}: unknown slot '{slotEntry.Name}'");
                    // An empty or missing key list is skipped, because AttachmentTimeline refuses
                    // to be built without keys. Bone timelines differ: there an empty list is an
                    // error.
                    if (slotEntry.Value.TryGetProperty("attachment", out var keys) && keys.ValueKind == JsonValueKind.Array && keys.GetArrayLength() > 0)
                    {
                        var times = new float[keys.GetArrayLength()];
                        var names = new string?[times.Length];
                        var i = 0;
                        foreach (var key in keys.EnumerateArray())
                        {
                            times[i] = GetFloat(key, "time", 0f);
                            // A name that is null or left out becomes null, which makes the key
                            // empty the slot.
                            names[i] = GetString(key, "name");
                            i++;
                        }

                        CheckAscending(times, $"{where} slot '{slot.Name}'");
                        timelines.Add(new AttachmentTimeline(slot.Index, times, names));
                    }
                }
            }

            // A duration that is missing or not a number is passed on as null rather than
            // reported.
            float? duration = body.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : null;
            data.AddAnimation(new Animation(animationEntry.Name, timelines, duration));
        }
    }

    /// <summary>
    /// Reads the keys of one rotate, translate or scale timeline into parallel arrays. Rotation
    /// fills only the first value array; the other two kinds use both.
    /// </summary>
    private static BoneTimeline ReadBoneTimeline(int boneIndex, string kind, JsonElement keys, string where)
    {
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            throw new FormatException($"{where}: '{kind}' needs a list of keys");
        }

        var count = keys.GetArrayLength();
        var times = new float[count];
        var a = new float[count];
        var b = new float[count];
        var curves = new CurveType[count];
        var i = 0;
        // A left-out axis must leave the setup pose alone. Scale multiplies, so its neutral value
        // is 1: a key with only "x": 2 doubles the width and keeps the height.
        var defaultValue = kind == "scale" ? 1f : 0f;
        foreach (var key in keys.EnumerateArray())
        {
            times[i] = GetFloat(key, "time", 0f);
            if (kind == "rotate")
            {
                a[i] = GetFloat(key, "angle", 0f);
            }
            else
            {
                a[i] = GetFloat(key, "x", defaultValue);
                b[i] = GetFloat(key, "y", defaultValue);
            }

            // Any curve other than "stepped", including a missing or misspelt one, is read as
            // linear.
            curves[i] = GetString(key, "curve") == "stepped" ? CurveType.Stepped : CurveType.Linear;
            i++;
        }

        CheckAscending(times, where);
        return kind switch
        {
            "rotate" => new RotateTimeline(boneIndex, times, a, curves),
            "translate" => new TranslateTimeline(boneIndex, times, a, b, curves),
            "scale" => new ScaleTimeline(boneIndex, times, a, b, curves),
            _ => throw new FormatException($"{where}: unknown timeline '{kind}'"),
        };
    }

    /// <summary>
    /// Reads mix durations for pairs of animations. Both names must already be in the data, and a
    /// missing duration counts as 0.
    /// </summary>
    private static void ReadMixes(JsonElement root, SkeletonData data)
    {
        if (!root.TryGetProperty("mixes", out var mixes) || mixes.ValueKind != JsonValueKind.Array)
        {
            return;
        }

        foreach (var mix in mixes.EnumerateArray())
        {
            var from = GetString(mix, "from");
            var to = GetString(mix, "to");
            if (from is null || to is null || data.FindAnimation(from) is null || data.FindAnimation(to) is null)
            {
                throw new FormatException($"mix '{from}' -> '{to}' names an unknown animation");
            }

            data.SetMix(from, to, GetFloat(mix, "duration", 0f));
        }
    }

    /// <summary>
    /// Durations are taken from the last key, so it must be the latest. Equal neighbours are
    /// allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 throws.
    /// </summary>
    private static void CheckAscending(float[] times, string where)
    {
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new FormatException($"{where}: key times must not go backwards");
            }
        }
    }

    private static float RequirePositive(JsonElement item, string property, string where, string name)
    {
        // A missing property reads as 0 and so fails the same test as a zero or negative one.
        var value = GetFloat(item, property, 0f);
        if (!(value > 0f))
        {
            throw new FormatException($"{where}: attachment '{name}' needs a positive '{property}'");
        }

        return value;
    }

    /// <summary>
    /// Returns null for a missing property and for a value of another kind alike, so "name": 5 is
    /// reported as having no name, and a number under "type" falls back to polygon.
    /// </summary>
    private static string? GetString(JsonElement item, string property) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// Uses the fallback only when the property is absent. A value that is present but null, a
    /// string, or too large for a float throws, so a typing mistake does not turn into a default.
    /// </summary>
    private static float GetFloat(JsonElement item, string property, float fallback)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(property, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number))
        {
            return number;
        }

        throw new FormatException($"'{property}' must be a finite number, not {value.GetRawText()}");
    }

    /// <summary>
    /// A missing colour takes the fallback, but a present one must parse, so "color": null is an
    /// error.
    /// </summary>
    private static Color GetColor(JsonElement item, string property, Color fallback) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(property, out var value) ? ParseColor(value, property) : fallback;

    private static Color ParseColor(JsonElement value, string what)
    {
        // The kind is tested first because GetString throws on a number or object, and the message
        // about colours would then be lost.
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var color))
        {
            return color;
        }

        throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{what}: '{value.GetRawText()}' is not a colour (#rrggbb or #rrggbbaa)"));
    }
}
