using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A skeleton definition read from content: bones with their setup pose, slots in draw order, skins of vector
/// attachments and key-framed animations. See content/characters for the format.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, SkinData> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationData> _animations = new(StringComparer.Ordinal);

    private SkeletonData(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; private set; } = [];

    public IReadOnlyList<SlotData> Slots { get; private set; } = [];

    public SkinData DefaultSkin { get; private set; } = new(DefaultSkinName);

    public IEnumerable<string> SkinNames => _skins.Keys;

    public IEnumerable<string> AnimationNames => _animations.Keys;

    public SkinData? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public AnimationData? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public int FindBoneIndex(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int FindSlotIndex(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The definition of a content id ("characters/archer"), read once per engine runtime; null when missing.</summary>
    public static SkeletonData? Load(string id) => EngineRuntime.Current.GetOrAddSystem(static () => new SkeletonDataCache()).Get(id);

    /// <summary>Reads a definition; throws <see cref="FormatException"/> on malformed content.</summary>
    public static SkeletonData FromJson(string json, string name = "skeleton")
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        var data = new SkeletonData(root.TryGetProperty("name", out var n) ? n.GetString() ?? name : name);

        var bones = new List<BoneData>();
        foreach (var bone in root.GetProperty("bones").EnumerateArray())
        {
            var boneName = bone.GetProperty("name").GetString() ?? throw new FormatException("A bone has no name.");
            var parentIndex = -1;
            if (bone.TryGetProperty("parent", out var parent))
            {
                parentIndex = bones.FindIndex(b => b.Name == parent.GetString());
                if (parentIndex < 0)
                {
                    throw new FormatException($"Bone '{boneName}': parent '{parent.GetString()}' must be defined before it.");
                }
            }
            else if (bones.Count > 0)
            {
                throw new FormatException($"Bone '{boneName}': only the first bone may have no parent.");
            }

            bones.Add(new BoneData(bones.Count, boneName, parentIndex)
            {
                X = Float(bone, "x"),
                Y = Float(bone, "y"),
                Rotation = Float(bone, "rotation"),
                Length = Float(bone, "length"),
                Width = Float(bone, "width", 0.2f),
            });
        }

        if (bones.Count == 0)
        {
            throw new FormatException("A skeleton needs at least one bone.");
        }

        data.Bones = bones;

        var slots = new List<SlotData>();
        if (root.TryGetProperty("slots", out var slotArray))
        {
            foreach (var slot in slotArray.EnumerateArray())
            {
                var slotName = slot.GetProperty("name").GetString() ?? throw new FormatException("A slot has no name.");
                var boneName = slot.GetProperty("bone").GetString();
                var boneIndex = bones.FindIndex(b => b.Name == boneName);
                if (boneIndex < 0)
                {
                    throw new FormatException($"Slot '{slotName}': unknown bone '{boneName}'.");
                }

                var attachment = slot.TryGetProperty("attachment", out var a) ? a.GetString() : null;
                slots.Add(new SlotData(slots.Count, slotName, boneIndex, attachment));
            }
        }

        data.Slots = slots;

        if (root.TryGetProperty("skins", out var skins))
        {
            foreach (var skin in skins.EnumerateObject())
            {
                var skinData = new SkinData(skin.Name);
                foreach (var slot in skin.Value.EnumerateObject())
                {
                    var slotIndex = slots.FindIndex(s => s.Name == slot.Name);
                    if (slotIndex < 0)
                    {
                        throw new FormatException($"Skin '{skin.Name}': unknown slot '{slot.Name}'.");
                    }

                    foreach (var attachment in slot.Value.EnumerateObject())
                    {
                        skinData.SetAttachment(slotIndex, ReadAttachment(attachment.Name, attachment.Value));
                    }
                }

                data._skins[skin.Name] = skinData;
            }
        }

        data.DefaultSkin = data._skins.GetValueOrDefault(DefaultSkinName) ?? new SkinData(DefaultSkinName);

        if (root.TryGetProperty("animations", out var animations))
        {
            foreach (var animation in animations.EnumerateObject())
            {
                data._animations[animation.Name] = ReadAnimation(animation.Name, animation.Value, bones);
            }
        }

        return data;
    }

    private static Attachment ReadAttachment(string name, JsonElement element)
    {
        var type = element.TryGetProperty("type", out var t) ? t.GetString() : "polygon";
        var shape = type switch
        {
            "polygon" or "box" => AttachmentShape.Polygon,
            "ellipse" or "circle" => AttachmentShape.Ellipse,
            "stroke" => AttachmentShape.Stroke,
            _ => throw new FormatException($"Attachment '{name}': unknown type '{type}'."),
        };

        var offset = new Vector2(Float(element, "x"), Float(element, "y"));
        Vector2[] points = [];
        if (type == "box")
        {
            var halfW = Float(element, "width", 0.2f) * 0.5f;
            var halfH = Float(element, "height", 0.2f) * 0.5f;
            var rotation = Float(element, "rotation") * Mathf.Deg2Rad;
            var (sin, cos) = MathF.SinCos(rotation);
            points = new Vector2[4];
            ReadOnlySpan<Vector2> corners = [new(-halfW, -halfH), new(halfW, -halfH), new(halfW, halfH), new(-halfW, halfH)];
            for (var i = 0; i < 4; i++)
            {
                var c = corners[i];
                points[i] = offset + new Vector2((c.X * cos) - (c.Y * sin), (c.X * sin) + (c.Y * cos));
            }
        }
        else if (element.TryGetProperty("points", out var pointArray))
        {
            var values = pointArray.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            if (values.Length % 2 != 0 || values.Length < 4)
            {
                throw new FormatException($"Attachment '{name}': points need x, y pairs (at least two points).");
            }

            points = new Vector2[values.Length / 2];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = offset + new Vector2(values[2 * i], values[(2 * i) + 1]);
            }
        }

        var radius = Float(element, "radius", 0.1f);
        return new Attachment(name, shape)
        {
            Points = points,
            Offset = offset,
            Radii = new Vector2(Float(element, "radiusX", radius), Float(element, "radiusY", radius)),
            Color = ColorOf(element, "color", Color.White),
            OutlineColor = ColorOf(element, "outline", Color.Clear),
            OutlineWidth = Float(element, "outlineWidth"),
            StrokeWidth = Float(element, "strokeWidth", 0.05f),
        };
    }

    private static AnimationData ReadAnimation(string name, JsonElement element, List<BoneData> bones)
    {
        var timelines = new List<BoneTimeline>();
        var duration = 0f;
        if (element.TryGetProperty("bones", out var boneTimelines))
        {
            foreach (var bone in boneTimelines.EnumerateObject())
            {
                var boneIndex = bones.FindIndex(b => b.Name == bone.Name);
                if (boneIndex < 0)
                {
                    throw new FormatException($"Animation '{name}': unknown bone '{bone.Name}'.");
                }

                var rotations = bone.Value.TryGetProperty("rotate", out var r)
                    ? r.EnumerateArray().Select(k => (k[0].GetSingle(), k[1].GetSingle())).ToArray()
                    : [];
                var translations = bone.Value.TryGetProperty("translate", out var tr)
                    ? tr.EnumerateArray().Select(k => (k[0].GetSingle(), new Vector2(k[1].GetSingle(), k[2].GetSingle()))).ToArray()
                    : [];
                foreach (var key in rotations)
                {
                    duration = MathF.Max(duration, key.Item1);
                }

                foreach (var key in translations)
                {
                    duration = MathF.Max(duration, key.Item1);
                }

                timelines.Add(new BoneTimeline(boneIndex, rotations, translations));
            }
        }

        if (element.TryGetProperty("duration", out var d))
        {
            duration = d.GetSingle();
        }

        return new AnimationData(name, duration, [.. timelines]);
    }

    private static float Float(JsonElement element, string name, float fallback = 0f) =>
        element.TryGetProperty(name, out var value) ? value.GetSingle() : fallback;

    private static Color ColorOf(JsonElement element, string name, Color fallback)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        var text = value.GetString();
        return Color.TryParseHex(text, out var color)
            ? color
            : throw new FormatException(string.Format(CultureInfo.InvariantCulture, "Colour '{0}' is not #RRGGBB or #RRGGBBAA.", text));
    }

    /// <summary>Definitions read in this runtime, by content id.</summary>
    private sealed class SkeletonDataCache : IEngineSystem
    {
        private readonly Dictionary<string, SkeletonData?> _byId = new(StringComparer.Ordinal);

        public SkeletonData? Get(string id)
        {
            if (_byId.TryGetValue(id, out var cached))
            {
                return cached;
            }

            SkeletonData? data = null;
            if (Resources.Get<string>(id) is { } json)
            {
                try
                {
                    data = FromJson(json, id);
                }
                catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    Log.Always(Diagnostics.LogLevel.Error, $"Skeleton '{id}': {e.Message}");
                }
            }

            _byId[id] = data;
            return data;
        }
    }
}
