/*
 * Builds the fixture the skin tests run against. The constructor writes JSON content to disk,
 * starts a runtime that reads it, fills a table of twelve rows and binds a skin system to that
 * table and an in-memory record. The order matters: the files must exist before the runtime looks
 * them up, and the templates must be loaded before the rows refer to them. A test then drives
 * System, calls DeliverEvents to flush the queue, and reads the outcome from SaveData and
 * EventLog.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Framework.Tests.Events;
using TesselHelpers;

namespace Fletch.Framework.Tests.Skins;

/// <summary>
/// A runtime over a temporary content folder with a small archer character (a default look, a "hat" look and the
/// four colour skins), one skin template per look, and a skin system bound to an in-memory record. The table has
/// twelve rows: even rows wear the default look, odd rows the hat.
/// </summary>
internal sealed class SkinRig : HeadlessRig
{
    public const int SkinCount = 12;

    /// <summary>
    /// The colour skins hold only a slot colour for the body and no attachments, so the shapes they
    /// tint are the ones listed under the default skin.
    /// </summary>
    private const string Character = """
        {
          "name": "archer",
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
          "slots": [ { "name": "body", "bone": "body", "attachment": "body" }, { "name": "hat", "bone": "body", "attachment": "hat" } ],
          "skins": {
            "default": { "attachments": {
              "body": { "body": { "type": "circle", "radius": 0.5, "color": "#ffffff" } },
              "hat": { "hat": { "type": "circle", "radius": 0.2, "color": "#ffffff" } } } },
            "red": { "slotColors": { "body": "#ff0000" } },
            "blue": { "slotColors": { "body": "#0000ff" } },
            "green": { "slotColors": { "body": "#00ff00" } },
            "yellow": { "slotColors": { "body": "#ffff00" } }
          },
          "animations": { "2_aiming": { "bones": { "body": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } } } }
        }
        """;

    /// <summary>
    /// Overrides just the hat attachment, turning the circle into a flat rounded rectangle. The
    /// extends value is the path of the character file without its extension, so it must change
    /// together with the first Write call in the constructor.
    /// </summary>
    private const string Looks = """
        {
          "name": "archer-looks",
          "extends": "characters/archer",
          "skins": {
            "pirate": { "attachments": { "hat": { "hat": { "type": "roundedRect", "width": 0.6, "height": 0.2, "radius": 0.05, "color": "#202020" } } } }
          }
        }
        """;

    public SkinRig()
        : base("skin-tests")
    {
        Write("characters/archer.json", Character);
        Write("characters/archer-looks.json", Looks);
        Write("templates/skins/plain.json", SkinTemplate("Plain", null));
        Write("templates/skins/pirate.json", SkinTemplate("Pirate", "pirate"));
        // Has neither a SkinObject nor a skeleton child, unlike the two templates above. No table
        // row refers to it, so a test has to load it by its path.
        Write("templates/skins/broken.json", """{ "name": "Broken", "components": [ { "type": "Transform" } ] }""");

        StartRuntime(new EngineOptions { ContentDirectory = Folder, DataDirectory = DataFolder });
        Table = new SkinTable { m_dataArray = new SkinData[SkinCount] };
        Template plain = Resources.GetTemplate("templates/skins/plain")!;
        Template pirate = Resources.GetTemplate("templates/skins/pirate")!;
        for (int i = 0; i < SkinCount; i++)
        {
            // Prices rise by 100 per row, so row 3 costs 400 and row 9 costs 1000. Rows 0, 3, 6
            // and 9 carry the coin flag, the others the rewarded-ad flag. Tests use these numbers
            // directly, so changing a formula here changes their expectations.
            Table.m_dataArray[i] = new SkinData
            {
                m_name = $"Skin {i}",
                m_flags = i % 3 == 0 ? SkinFlags.BuyWithCoins : SkinFlags.WatchRV,
                m_costCoins = 100 * (i + 1),
                m_object = i % 2 == 0 ? plain : pirate,
            };
        }

        var systemObject = new SceneObject("Skins");
        System = systemObject.AddComponent<SkinSystem>();
        // The table is assigned before Create, so it is already filled when the system is bound to
        // the record.
        System.m_skinTable = Table;
        System.Create(SaveData);
        Listener = new RecordingListener("skins", EventLog);
        // Both events go to one listener and one log, so a test that expects a single entry also
        // shows that the other event was not sent.
        EventManager.AddListener(Listener, SkinUnlockedEvent.ID);
        EventManager.AddListener(Listener, SkinEquippedEvent.ID);
    }

    public SkinTable Table { get; }

    public SkinSystem System { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the record exists when it is passed to
    /// Create.
    /// </summary>
    public MemorySkinSaveData SaveData { get; } = new();

    public List<string> EventLog { get; } = [];

    public RecordingListener Listener { get; }

    /// <summary>Delivers the queued events.</summary>
    public void DeliverEvents() => EventManager.Process(float.MaxValue);

    /// <summary>
    /// With a null look the InitialSkinName property is left out altogether. The comma belongs to
    /// the inserted text, so the JSON stays valid in both cases.
    /// </summary>
    private static string SkinTemplate(string name, string? look) => $$"""
        {
          "name": "{{name}}",
          "components": [ { "type": "SkinObject" } ],
          "children": [ { "name": "Skeleton", "components": [ { "type": "SkeletonAnimation", "SkeletonDataId": "characters/archer-looks"{{(look is null ? "" : $", \"InitialSkinName\": \"{look}\"")}} } ] } ]
        }
        """;

    private void Write(string relativePath, string text) => WriteFile(relativePath, text);
}
