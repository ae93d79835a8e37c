using System.Numerics;
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>
/// Makes the JSON of new blocks: each a copy of how the shipped levels write that block (the first one found in the
/// buckets' order), so a placed block is built exactly as the game's own levels build it — as a copy of a shared
/// template with its overrides once the levels use them. Archers and enemies take the chosen colour.
/// </summary>
internal sealed class BlockFactory
{
    private readonly ContentTemplates _templates;
    private readonly TeamColours _colours;
    private readonly Dictionary<(BlockKind, int), JsonObject?> _prototypes = [];
    private readonly IReadOnlyList<string> _levelIds;

    public BlockFactory(ContentTemplates templates, TeamColours colours, IReadOnlyList<string> levelIds)
    {
        _templates = templates;
        _colours = colours;
        _levelIds = levelIds;
    }

    /// <summary>A new block of the kind (and colour) at a position, or null when no shipped level has such a block.</summary>
    public JsonObject? Create(BlockKind kind, int colour, Vector2 position, string? template = null)
    {
        // A shared block of the content, when there is one for the kind, as it stands: no level's own tweaks.
        if ((template ?? SharedTemplate(kind, colour)) is { } id && _templates.Get(id) is { } shared)
        {
            var plain = new JsonObject { ["name"] = LevelObjectJson.Name(shared) is { Length: > 0 } name ? name : kind.ToString(), ["template"] = id };
            LevelObjectJson.SetPosition(plain, position);
            return plain;
        }

        if (Prototype(kind, colour) is not { } prototype)
        {
            return null;
        }

        var block = (JsonObject)prototype.DeepClone();
        if (kind is BlockKind.Archer or BlockKind.Enemy && colour > 0 && ColourOf(block) is var current && current != colour)
        {
            Recolour(block, current, colour);
        }

        LevelObjectJson.SetPosition(block, position);
        return block;
    }

    /// <summary>The team colour index of an archer (<c>m_finishIndex</c>) or enemy (<c>m_carIndex</c>), through its template.</summary>
    public int ColourOf(JsonObject obj)
    {
        var effective = _templates.Effective(obj);
        if (LevelObjectJson.FindComponent(effective, "Car") is { } car)
        {
            return LevelObjectJson.ReadInt(car["m_finishIndex"]);
        }

        return LevelObjectJson.FindComponent(effective, "FinishTrigger") is { } target ? LevelObjectJson.ReadInt(target["m_carIndex"], 1) : 0;
    }

    /// <summary>
    /// Gives an archer or enemy another team colour everywhere it is written: the colour index, the enemy's colour
    /// skin, every colour value of the old team colour (path, trail, fletching; alpha kept) and the colour word in
    /// its name. A copy of a shared template that does not write them itself gets overrides.
    /// </summary>
    public void Recolour(JsonObject obj, int from, int to)
    {
        if (from is < 0 || to < 1 || to > TeamColours.Count)
        {
            return;
        }

        // The shared blocks come in one template per colour ("templates/gameplay/enemy_red"): take the other one.
        if (from > 0 && LevelObjectJson.TemplateId(obj) is { } id && id.EndsWith("_" + TeamColours.SkinNames[from], StringComparison.Ordinal))
        {
            var other = id[..^TeamColours.SkinNames[from].Length] + TeamColours.SkinNames[to];
            if (_templates.Exists(other))
            {
                obj["template"] = other;
            }
        }

        var fromHex = from < _colours.Hex.Count ? _colours.Hex[from] : string.Empty;
        var toHex = _colours.Hex[to];
        foreach (var node in LevelObjectJson.AllObjects(obj))
        {
            foreach (var key in node.Select(pair => pair.Key).ToList())
            {
                var value = node[key];
                if (key is "m_finishIndex" or "m_carIndex" && LevelObjectJson.ReadInt(value, -1) == from)
                {
                    node[key] = to;
                }
                else if (key == "InitialSkinName" && string.Equals(LevelObjectJson.ReadString(value), TeamColours.SkinNames[Math.Max(0, from)], StringComparison.OrdinalIgnoreCase))
                {
                    node[key] = TeamColours.SkinNames[to];
                }
                else if (fromHex.Length == 7 && LevelObjectJson.ReadString(value) is { } text && text.StartsWith(fromHex, StringComparison.OrdinalIgnoreCase))
                {
                    node[key] = toHex + text[7..];
                }
                else if (value is JsonArray array)
                {
                    for (var i = 0; i < array.Count; i++)
                    {
                        if (fromHex.Length == 7 && LevelObjectJson.ReadString(array[i]) is { } item && item.StartsWith(fromHex, StringComparison.OrdinalIgnoreCase))
                        {
                            array[i] = toHex + item[7..];
                        }
                    }
                }
            }
        }

        // A copy of a shared template whose colour lives in the template: say it on the copy.
        if (LevelObjectJson.TemplateId(obj) is not null && ColourOf(obj) != to)
        {
            var effective = _templates.Effective(obj);
            if (LevelObjectJson.FindComponent(effective, "Car") is not null)
            {
                LevelObjectJson.GetOrAddComponent(obj, "Car")["m_finishIndex"] = to;
            }
            else if (LevelObjectJson.FindComponent(effective, "FinishTrigger") is not null)
            {
                LevelObjectJson.GetOrAddComponent(obj, "FinishTrigger")["m_carIndex"] = to;
                LevelObjectJson.ComponentFor(obj, "Skeleton", "SkeletonAnimation", create: true)!["InitialSkinName"] = TeamColours.SkinNames[to];
            }
        }

        var name = LevelObjectJson.Name(obj);
        var fromWord = TeamColours.DisplayName(from);
        if (from > 0 && name.Contains(fromWord, StringComparison.Ordinal))
        {
            obj["name"] = name.Replace(fromWord, TeamColours.DisplayName(to), StringComparison.Ordinal);
        }
    }

    /// <summary>The shared template of a kind in content/templates/gameplay, or null (walls are ground blocks with a metal picture).</summary>
    public static string? SharedTemplate(BlockKind kind, int colour)
    {
        var name = kind switch
        {
            BlockKind.Ground => "ground",
            BlockKind.Crate => "crate",
            BlockKind.Barrel => "barrel",
            BlockKind.Trapdoor => "trapdoor",
            BlockKind.Rope => "rope_crate",
            BlockKind.Coin => "coin",
            BlockKind.Key => "key",
            BlockKind.Trigger => "trigger_zone",
            BlockKind.Decoration => "hook",
            BlockKind.Archer when colour is >= 1 and <= 4 => "arrow_" + TeamColours.SkinNames[colour],
            BlockKind.Enemy when colour is >= 1 and <= 4 => "enemy_" + TeamColours.SkinNames[colour],
            _ => null,
        };
        return name is null ? null : "templates/gameplay/" + name;
    }

    private JsonObject? Prototype(BlockKind kind, int colour)
    {
        if (_prototypes.TryGetValue((kind, colour), out var cached))
        {
            return cached;
        }

        JsonObject? found = null;
        JsonObject? fallback = null;
        foreach (var id in _levelIds)
        {
            LevelDocument level;
            try
            {
                level = LevelDocument.Load(_templates.ContentDirectory, id);
            }
            catch (Exception exception) when (exception is IOException or System.Text.Json.JsonException)
            {
                continue;
            }

            foreach (var obj in level.Objects.OfType<JsonObject>())
            {
                if (BlockClassifier.Classify(obj, _templates) != kind || !Suits(kind, obj))
                {
                    continue;
                }

                // References inside a level start at its root, so a copy is only safe when they stay inside the object.
                if (!ReferencesStayInside(obj))
                {
                    continue;
                }

                if (colour == 0 || ColourOf(obj) == colour)
                {
                    found = obj;
                    break;
                }

                fallback ??= obj;
            }

            if (found is not null)
            {
                break;
            }
        }

        var prototype = (JsonObject?)(found ?? fallback)?.DeepClone();
        _prototypes[(kind, colour)] = prototype;
        return prototype;
    }

    /// <summary>Prefers the plain form of a kind: a ledge rather than the floor, a rope holding a crate.</summary>
    private bool Suits(BlockKind kind, JsonObject obj) => kind switch
    {
        BlockKind.Ground => LevelObjectJson.Name(obj) != "Floor",
        BlockKind.Wall => LevelObjectJson.FindComponent(_templates.Effective(obj), "BasicTranslator") is null,
        BlockKind.Rope => LevelObjectJson.ChildObjects(obj).Any(child => LevelObjectJson.Name(child) == "Crate") || LevelObjectJson.TemplateId(obj) is not null,
        _ => true,
    };

    private static bool ReferencesStayInside(JsonObject obj)
    {
        var name = LevelObjectJson.Name(obj);
        var inline = LevelObjectJson.TemplateId(obj) is null;
        foreach (var reference in LevelObjectJson.AllObjects(obj).Where(o => o["ref"] is JsonValue))
        {
            var path = LevelObjectJson.ReadString(reference["ref"]) ?? string.Empty;
            if (inline && path != name && !path.StartsWith(name + "/", StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
