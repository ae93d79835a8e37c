using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>
/// One level template being edited: its content id ("levels/normal/level_012") and its JSON tree, which the editor
/// changes in place, so members it does not know survive a save untouched.
/// </summary>
internal sealed class LevelDocument
{
    public LevelDocument(string id, JsonObject root, bool isNew)
    {
        Id = id;
        Root = root;
        IsNew = isNew;
    }

    /// <summary>The template's content id: its path below the content folder without ".json".</summary>
    public string Id { get; }

    public JsonObject Root { get; private set; }

    /// <summary>True until the first save has written the file and entered it in its bucket.</summary>
    public bool IsNew { get; set; }

    /// <summary>The folder of the level's bucket ("levels/normal").</summary>
    public string Folder => Id.Contains('/', StringComparison.Ordinal) ? Id[..Id.LastIndexOf('/')] : string.Empty;

    /// <summary>The level's top-level objects, in file order (created when the file has none).</summary>
    public JsonArray Objects
    {
        get
        {
            if (Root["children"] is JsonArray children)
            {
                return children;
            }

            children = [];
            Root["children"] = children;
            return children;
        }
    }

    /// <summary>The root's LevelSolution entry (created when missing).</summary>
    public JsonObject Solution => LevelObjectJson.GetOrAddComponent(Root, "LevelSolution");

    public JsonObject ObjectAt(int index) => (JsonObject)Objects[index]!;

    public string ToJson() => LevelJsonFormat.Write(Root);

    /// <summary>Puts back a state taken with <see cref="ToJson"/> (undo and redo).</summary>
    public void Restore(string json) => Root = LevelJsonFormat.ParseObject(json);

    public string FilePath(string contentDirectory) => Path.Combine(contentDirectory, Id.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public static LevelDocument Load(string contentDirectory, string id)
    {
        var path = Path.Combine(contentDirectory, id.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return new LevelDocument(id, LevelJsonFormat.ParseObject(File.ReadAllText(path)), isNew: false);
    }

    /// <summary>
    /// A new, empty level for a bucket: the root components of <paramref name="starter"/> (an existing level of
    /// that bucket) with an empty solution, and the starter's fixed parts (camera with its sky, input, drawing surface)
    /// and its floor.
    /// </summary>
    public static LevelDocument CreateNew(string id, LevelDocument starter, ContentTemplates templates)
    {
        var name = id[(id.LastIndexOf('/') + 1)..];
        var root = new JsonObject { ["name"] = name };
        var components = new JsonArray();
        foreach (var component in LevelObjectJson.Components(starter.Root))
        {
            if (LevelObjectJson.SameType(LevelObjectJson.ComponentType(component), "TutorialLevelManager"))
            {
                // The starter's tutorial belongs to its own hint objects, which a new level does not get.
                continue;
            }

            if (LevelObjectJson.SameType(LevelObjectJson.ComponentType(component), "LevelSolution"))
            {
                components.Add(new JsonObject
                {
                    ["type"] = "LevelSolution",
                    ["m_title"] = "New level",
                    ["m_strokes"] = new JsonArray(),
                    ["m_expectedCoins"] = 0,
                    ["m_expectedKeys"] = 0,
                });
            }
            else
            {
                components.Add(component.DeepClone());
            }
        }

        root["components"] = components;
        var children = new JsonArray();
        var floorTaken = false;
        foreach (var child in LevelObjectJson.ChildObjects(starter.Root))
        {
            var kind = BlockClassifier.Classify(child, templates);
            if (kind == BlockKind.Fixture && LevelObjectJson.Name(child) is not ("TutorialHand" or "TriggerTutorial"))
            {
                children.Add(child.DeepClone());
            }
            else if (kind == BlockKind.Ground && !floorTaken && LevelObjectJson.Name(child) == "Floor")
            {
                children.Add(child.DeepClone());
                floorTaken = true;
            }
        }

        root["children"] = children;

        // Root components that point at parts the new level does not have (a tutorial's hand) stay behind.
        var names = children.OfType<JsonObject>().Select(LevelObjectJson.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var component in components.OfType<JsonObject>().ToList())
        {
            var references = LevelObjectJson.AllObjects(component).Select(o => LevelObjectJson.ReadString(o["ref"])).OfType<string>();
            if (references.Any(path => path != "." && !names.Contains(path.Split('/')[0])))
            {
                components.Remove(component);
            }
        }

        return new LevelDocument(id, root, isNew: true);
    }

    /// <summary>Writes the template in the canonical layout (through a temporary file, so a failed write leaves the old one).</summary>
    public void Save(string contentDirectory)
    {
        var path = FilePath(contentDirectory);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, ToJson());
        File.Move(temporary, path, overwrite: true);
    }
}
