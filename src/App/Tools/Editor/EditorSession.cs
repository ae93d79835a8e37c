using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>
/// The editor's state apart from the engine: the document, the selection, undo and redo, the snapping switches and
/// the last message. Every change goes through <see cref="Apply"/>, which records the state before it, so each one
/// can be undone; <see cref="Version"/> counts changes, so the field is rebuilt after each.
/// </summary>
internal sealed class EditorSession
{
    /// <summary>Grid step of snapped positions, in world units.</summary>
    public const float GridStep = 0.1f;

    /// <summary>Turn step of snapped rotations, in degrees.</summary>
    public const float RotationStep = 15f;

    /// <summary>Scale step of snapped scales.</summary>
    public const float ScaleStep = 0.1f;

    public EditorSession(string contentDirectory, LevelDocument document, int bucket, int bucketPosition)
    {
        ContentDirectory = contentDirectory;
        Document = document;
        Bucket = bucket;
        BucketPosition = bucketPosition;
        Templates = new ContentTemplates(contentDirectory);
        Colours = TeamColours.Read(contentDirectory);
        var buckets = GameDataBuckets.Read(contentDirectory);
        Factory = new BlockFactory(Templates, Colours, [.. buckets.Buckets.SelectMany(ids => ids)]);
        SavedJson = document.IsNew ? string.Empty : document.ToJson();
    }

    public string ContentDirectory { get; }

    public LevelDocument Document { get; }

    public ContentTemplates Templates { get; }

    public TeamColours Colours { get; }

    public BlockFactory Factory { get; }

    public EditHistory History { get; } = new();

    /// <summary>The bucket (0-based) the level belongs to.</summary>
    public int Bucket { get; }

    /// <summary>Where a new level goes in its bucket (0-based); an existing level keeps its place.</summary>
    public int BucketPosition { get; set; }

    /// <summary>Index of the selected top-level object, or -1.</summary>
    public int Selected { get; set; } = -1;

    public bool GridSnap { get; set; } = true;

    public bool EdgeSnap { get; set; } = true;

    /// <summary>Counts document changes (operations, undo, redo).</summary>
    public int Version { get; private set; }

    /// <summary>The last thing the editor has to tell (shown in the window, printed in headless runs).</summary>
    public string Message { get; set; } = string.Empty;

    /// <summary>The JSON as last saved (empty for a level never saved).</summary>
    public string SavedJson { get; private set; }

    public bool IsDirty => Document.IsNew || Document.ToJson() != SavedJson;

    public JsonObject? SelectedObject => Selected >= 0 && Selected < Document.Objects.Count ? Document.ObjectAt(Selected) : null;

    public BlockKind KindAt(int index) => BlockClassifier.Classify(Document.ObjectAt(index), Templates);

    /// <summary>Runs one operation on the document, recorded for undo under <paramref name="label"/>.</summary>
    public void Apply(string label, Action change)
    {
        var before = new EditorState(Document.ToJson(), Selected, label);
        change();
        if (Document.ToJson() == before.Json && Selected == before.Selected)
        {
            return;
        }

        History.Record(before);
        Version++;
        Message = label;
    }

    public bool Undo()
    {
        if (History.Undo(new EditorState(Document.ToJson(), Selected, string.Empty)) is not { } state)
        {
            Message = "Nothing to undo";
            return false;
        }

        Document.Restore(state.Json);
        Selected = Math.Min(state.Selected, Document.Objects.Count - 1);
        Version++;
        Message = "Undo: " + state.Label;
        return true;
    }

    public bool Redo()
    {
        if (History.Redo(new EditorState(Document.ToJson(), Selected, string.Empty)) is not { } state)
        {
            Message = "Nothing to redo";
            return false;
        }

        Document.Restore(state.Json);
        Selected = Math.Min(state.Selected, Document.Objects.Count - 1);
        Version++;
        Message = "Redo: " + state.Label;
        return true;
    }

    public float Snap(float value, float step) => GridSnap ? MathF.Round(value / step) * step : value;

    public Vector2 Snap(Vector2 point) => new(Snap(point.X, GridStep), Snap(point.Y, GridStep));

    /// <summary>Places a block of the palette at a world point and selects it; false when it cannot be made.</summary>
    public bool Place(PaletteItem item, Vector2 position)
    {
        if (item.Kind == BlockKind.Trigger)
        {
            return PlaceTrigger(position);
        }

        if (Factory.Create(item.Kind, item.Colour, position, item.Template) is not { } block)
        {
            Message = $"No shipped level has a {item.Label.ToLowerInvariant()} to copy";
            return false;
        }

        Apply("Place " + item.Label.ToLowerInvariant(), () =>
        {
            if (item.Kind == BlockKind.Trapdoor)
            {
                SetGroup(block, "Obstacle", "m_index", NextGroup());
            }

            Add(block);
        });
        return true;
    }

    /// <summary>A trigger zone with a trapdoor below it in a new group of its own, the trigger selected.</summary>
    private bool PlaceTrigger(Vector2 position)
    {
        if (Factory.Create(BlockKind.Trigger, 0, position) is not { } trigger || Factory.Create(BlockKind.Trapdoor, 0, position + new Vector2(0f, -1.5f)) is not { } trapdoor)
        {
            Message = "No shipped level has a trigger zone and a trapdoor to copy";
            return false;
        }

        Apply("Place trigger", () =>
        {
            var group = NextGroup();
            SetGroup(trigger, "MoveObstacleTrigger", "m_obstacleIndex", group);
            SetGroup(trapdoor, "Obstacle", "m_index", group);
            Add(trapdoor);
            Add(trigger);
        });
        return true;
    }

    public void MoveTo(int index, Vector2 position) =>
        Apply("Move " + NameAt(index), () => LevelObjectJson.SetPosition(Document.ObjectAt(index), position));

    public void RotateTo(int index, float degrees) =>
        Apply("Rotate " + NameAt(index), () => LevelObjectJson.SetRotationZ(Document.ObjectAt(index), degrees));

    public void ScaleTo(int index, Vector2 scale) =>
        Apply("Scale " + NameAt(index), () => LevelObjectJson.SetScale(Document.ObjectAt(index), Vector2.Max(scale, new Vector2(0.1f))));

    public void Delete(int index)
    {
        if (index < 0 || index >= Document.Objects.Count || KindAt(index) == BlockKind.Fixture)
        {
            return;
        }

        Apply("Delete " + NameAt(index), () =>
        {
            Document.Objects.RemoveAt(index);
            Selected = -1;
        });
    }

    /// <summary>A copy of the object beside it (a little right and down), with a name of its own, selected.</summary>
    public void Duplicate(int index)
    {
        if (index < 0 || index >= Document.Objects.Count || KindAt(index) == BlockKind.Fixture)
        {
            return;
        }

        Apply("Duplicate " + NameAt(index), () =>
        {
            var original = Document.ObjectAt(index);
            var copy = (JsonObject)original.DeepClone();
            var position = LevelObjectJson.Position(original);
            LevelObjectJson.SetPosition(copy, new Vector2(position.X + 0.5f, position.Y - 0.5f));

            // A copy keeps its group, so a copied trapdoor moves with the same trigger.
            Add(copy);
        });
    }

    /// <summary>Gives an archer or enemy another team colour.</summary>
    public void SetColour(int index, int colour)
    {
        var obj = Document.ObjectAt(index);
        var from = Factory.ColourOf(obj);
        if (from == colour)
        {
            return;
        }

        Apply($"Colour {NameAt(index)} {TeamColours.DisplayName(colour).ToLowerInvariant()}", () =>
        {
            var before = LevelObjectJson.Name(obj);
            Factory.Recolour(obj, from, colour);
            var after = LevelObjectJson.Name(obj);
            obj["name"] = before;
            LevelObjectJson.Rename(Document.Root, obj, UniqueName(after, obj));
        });
    }

    /// <summary>Sets a number field of a component on the object or one of its parts (<paramref name="childPath"/>, "" for the object).</summary>
    public void SetNumber(int index, string childPath, string type, string field, float value, string label) =>
        Apply($"{label} {NameAt(index)} {value.ToString("0.##", CultureInfo.InvariantCulture)}", () =>
            LevelObjectJson.ComponentFor(Document.ObjectAt(index), childPath, type, create: true)![field] = LevelJsonFormat.Number(value));

    public void SetFlag(int index, string childPath, string type, string field, bool value, string label) =>
        Apply($"{label} {NameAt(index)} {(value ? "on" : "off")}", () =>
            LevelObjectJson.ComponentFor(Document.ObjectAt(index), childPath, type, create: true)![field] = value);

    public void SetLocalPosition(int index, string childPath, Vector2 local, string label) =>
        Apply($"{label} {NameAt(index)}", () =>
        {
            var obj = Document.ObjectAt(index);
            if (LevelObjectJson.TemplateId(obj) is not null)
            {
                if (obj["overrides"] is not JsonObject overrides)
                {
                    overrides = [];
                    obj["overrides"] = overrides;
                }

                if (overrides[childPath] is not JsonObject entry)
                {
                    entry = [];
                    overrides[childPath] = entry;
                }

                LevelObjectJson.SetPosition(entry, local);
            }
            else if (LevelObjectJson.FindChild(obj, childPath) is { } child)
            {
                LevelObjectJson.SetPosition(child, local);
            }
        });

    /// <summary>The level's title (the solution's <c>m_title</c>).</summary>
    public string Title => LevelObjectJson.ReadString(Document.Solution["m_title"]) ?? string.Empty;

    /// <summary>The easy wins the level is meant to fall to (the solution's <c>m_probeAllows</c>), as written.</summary>
    public IReadOnlyList<string> ProbeAllows => Document.Solution["m_probeAllows"] switch
    {
        JsonArray list => [.. list.Select(LevelObjectJson.ReadString).OfType<string>()],
        JsonValue value when LevelObjectJson.ReadString(value) is { } one => [.. one.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)],
        _ => [],
    };

    /// <summary>Sets the easy wins the probe lets through (none removes the member).</summary>
    public void SetProbeAllows(IReadOnlyList<string> kinds) =>
        Apply("Meant to fall to " + (kinds.Count == 0 ? "nothing" : string.Join(", ", kinds)), () =>
        {
            if (kinds.Count == 0)
            {
                Document.Solution.Remove("m_probeAllows");
            }
            else
            {
                Document.Solution["m_probeAllows"] = new JsonArray([.. kinds.Select(kind => (JsonNode)kind)]);
            }
        });

    public void SetTitle(string title) => Apply("Title " + title, () => Document.Solution["m_title"] = title);

    /// <summary>Stores recorded drawings as the level's solution with what they collect.</summary>
    public void SetSolution(IReadOnlyList<(string Arrow, IReadOnlyList<Vector2> Path)> strokes, long coins, long keys) =>
        Apply("Record solution", () =>
        {
            var solution = Document.Solution;
            var list = new JsonArray();
            foreach (var (arrow, path) in strokes)
            {
                var points = new JsonArray();
                foreach (var point in path)
                {
                    points.Add(new JsonArray(LevelJsonFormat.Number(Math.Round(point.X, 2)), LevelJsonFormat.Number(Math.Round(point.Y, 2))));
                }

                list.Add(new JsonObject { ["m_arrow"] = arrow, ["m_path"] = points });
            }

            solution["m_strokes"] = list;
            solution["m_expectedCoins"] = coins;
            solution["m_expectedKeys"] = keys;
        });

    /// <summary>
    /// Writes the template; a new level is also entered into its bucket of the game data at
    /// <see cref="BucketPosition"/>. Returns the file written.
    /// </summary>
    public string Save()
    {
        Document.Save(ContentDirectory);
        if (Document.IsNew)
        {
            var buckets = GameDataBuckets.Read(ContentDirectory);
            if (buckets.BucketOf(Document.Id) < 0)
            {
                GameDataBuckets.Insert(ContentDirectory, Bucket, BucketPosition, Document.Id);
            }

            Document.IsNew = false;
        }

        SavedJson = Document.ToJson();
        var path = Document.FilePath(ContentDirectory);
        Message = "Saved " + Document.Id;
        return path;
    }

    public string NameAt(int index) => index >= 0 && index < Document.Objects.Count ? LevelObjectJson.Name(Document.ObjectAt(index)) : string.Empty;

    /// <summary>The highest obstacle group of the level plus one (groups start at 1).</summary>
    public int NextGroup()
    {
        var highest = 0;
        foreach (var obj in Document.Objects.OfType<JsonObject>())
        {
            var effective = Templates.Effective(obj);
            highest = Math.Max(highest, LevelObjectJson.ReadInt(LevelObjectJson.FindComponent(effective, "MoveObstacleTrigger")?["m_obstacleIndex"]));
            foreach (var part in LevelObjectJson.AllObjects(obj).Where(o => LevelObjectJson.SameType(LevelObjectJson.ComponentType(o), "Obstacle")))
            {
                highest = Math.Max(highest, LevelObjectJson.ReadInt(part["m_index"]));
            }
        }

        return highest + 1;
    }

    /// <summary>A name no other top-level object has: the wanted one, else with a number after it.</summary>
    public string UniqueName(string wanted, JsonObject? except = null)
    {
        var taken = Document.Objects.OfType<JsonObject>().Where(o => !ReferenceEquals(o, except)).Select(LevelObjectJson.Name).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(wanted))
        {
            return wanted;
        }

        var stem = wanted.TrimEnd("0123456789".ToCharArray());
        for (var number = 2; ; number++)
        {
            var candidate = stem + number.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(candidate))
            {
                return candidate;
            }
        }
    }

    private static void SetGroup(JsonObject block, string type, string field, int group)
    {
        // The group may sit on the object or, for a rope's load, on a part.
        var component = LevelObjectJson.AllObjects(block).FirstOrDefault(o => LevelObjectJson.SameType(LevelObjectJson.ComponentType(o), type))
            ?? LevelObjectJson.GetOrAddComponent(block, type);
        component[field] = group;
    }

    /// <summary>Adds a block with a unique name (references inside it follow the name) and selects it.</summary>
    private void Add(JsonObject block)
    {
        var oldName = LevelObjectJson.Name(block);
        var name = UniqueName(oldName.Length > 0 ? oldName : "Block");
        block["name"] = name;
        if (oldName.Length > 0 && oldName != name)
        {
            LevelObjectJson.RewriteReferences(block, oldName, name);
        }

        Document.Objects.Add(block);
        Selected = Document.Objects.Count - 1;
    }
}
