/*
 * Runs ContentAudit over the shipped content, which must give no findings, and over small faulty
 * fixtures, each of which must give the finding it was made for. Fixtures are written to a
 * ScratchContent built from the shipped folder, and the audit is then pointed at its root. For
 * level faults, Break starts from the valid level of Clean and spoils one thing; menu, game data
 * and screen faults build their own input. The fault tests also reject findings of other checks,
 * so a fixture must stay valid in every other respect.
 */
using System.Text.Json.Nodes;
using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;
using Fletch.Testing.LevelFixtures;

namespace Fletch.Game.Tests.Content;

/// <summary>
/// The content audit: the shipped content (game data, every level of the buckets, the screen templates and the main
/// scene) passes every check, and each check catches its fault in a fixture.
/// </summary>
public sealed class ContentAuditTests
{
    /// <summary>
    /// Auditing all content is costly, so it runs once, on first use, and the cases of the theory
    /// below filter the same result.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ContentFinding>> s_shipped = new(() => new ContentAudit(ShotRig.ContentFolder).AuditAll());

    /// <summary>
    /// Takes every value of the enum, so a new check is applied to the shipped content without a
    /// change here.
    /// </summary>
    public static TheoryData<ContentCheck> ActiveChecks() => [.. Enum.GetValues<ContentCheck>()];

    [Theory]
    [MemberData(nameof(ActiveChecks))]
    public void The_shipped_content_passes_the_check(ContentCheck check)
    {
        var findings = s_shipped.Value.Where(finding => finding.Check == check).ToList();

        // All findings go into the message, so one failed run lists everything there is to
        // correct.
        Assert.True(findings.Count == 0, string.Join(Environment.NewLine, findings));
    }

    [Fact]
    public void The_audit_reads_every_shipped_level_and_screen()
    {
        // A finding for a level or screen that does not load would name it; none may be missing from the audit.
        GameManagerData data = GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));
        var audit = new ContentAudit(ShotRig.ContentFolder);

        // The messages are matched as exact text here and in the next assertion, so they must be
        // kept in step with the wording in ContentAudit.
        Assert.All(data.m_sceneTemplatesBuckets.SelectMany(static bucket => bucket.m_sceneTemplates), id => Assert.DoesNotContain(audit.AuditLevel(id), static finding => finding.Message == "no such level template"));
        Assert.DoesNotContain(audit.AuditScreens(), static finding => finding.Message == "the template does not load");
    }

    /// <summary>A clean fixture: one red archer and one red enemy on the floor, a solution.</summary>
    private static FixtureLevel Clean() => new FixtureLevel("Clean")
        .Archer("ArrowRed", 1, -2.4f, FixtureLevel.FloorTop).Enemy("EnemyRed", 1, 2f, FixtureLevel.FloorTop)
        .Stroke("ArrowRed", (-1f, -4f), (2f, -6.4f));

    /// <summary>
    /// Each row holds the name of a case in Break, the check that must fire, and the place it must
    /// name. Rows with no single object to blame expect "fixture", and a fault inside an object is
    /// given as a path such as "EnemyRed/Skeleton".
    /// </summary>
    public static TheoryData<string, ContentCheck, string> LevelFaults() => new()
    {
        { "no-hint", ContentCheck.HintPath, "fixture" },
        { "plain-camera", ContentCheck.CameraShake, "Camera" },
        { "bare-arrow", ContentCheck.Particles, "ArrowBare" },
        { "bare-enemy", ContentCheck.Particles, "EnemyBare" },
        { "no-win-particle", ContentCheck.Particles, "fixture" },
        { "bare-barrel", ContentCheck.BarrelExplosion, "BarrelBare" },
        { "enemy-tag", ContentCheck.Tags, "EnemyRed" },
        { "blue-index-red-look", ContentCheck.Colours, "ArrowRed/Sprite/Trail" },
        { "skin-case", ContentCheck.Colours, "EnemyRed/Skeleton" },
        { "missing-arrow", ContentCheck.SolutionArrows, "fixture" },
        { "floating", ContentCheck.EnemyFooting, "EnemyRed" },
        { "sunk", ContentCheck.EnemyFooting, "EnemyRed" },
        { "no-green-archer", ContentCheck.Winnable, "EnemyGreen" },
        { "off-screen", ContentCheck.Playfield, "EnemyRed" },
        { "under-progress", ContentCheck.HudOverlap, "EnemyHigh" },
        { "under-big-reset", ContentCheck.HudOverlap, "EnemyLow" },
    };

    [Fact]
    public void A_clean_fixture_level_has_no_findings()
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        string id = content.WriteLevel(FixtureLevel.Id("clean"), Clean());

        // This is the baseline for the fault rows: if the clean level had findings of its own, the
        // assertion there that allows only one check would fail too.
        Assert.Empty(new ContentAudit(content.Root).AuditLevel(id));
    }

    [Theory]
    [MemberData(nameof(LevelFaults))]
    public void A_level_fault_is_found_naming_the_object(string fault, ContentCheck check, string where)
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        string id = content.WriteLevel(FixtureLevel.Id(fault), Break(fault));

        IReadOnlyList<ContentFinding> findings = new ContentAudit(content.Root).AuditLevel(id);

        // The expected finding must be there with the right place and file, and nothing from
        // another check may come with it.
        Assert.Contains(findings, finding => finding.Check == check && finding.Where == where && finding.File == id + ".json");
        Assert.All(findings, finding => Assert.Equal(check, finding.Check));
    }

    /// <summary>
    /// Returns a new clean level with one fault built in. The changes work on the level's JSON
    /// nodes, so keys and child names must match those the builder writes.
    /// </summary>
    private static FixtureLevel Break(string fault)
    {
        float floor = FixtureLevel.FloorTop;
        FixtureLevel level = Clean();
        switch (fault)
        {
            case "no-hint":
                // The solution component stays but has no strokes, so there is no path to show as
                // a hint.
                level.RootComponent(nameof(LevelSolution))["m_strokes"] = new JsonArray();
                break;
            case "plain-camera":
                // The replacement has the same name, tag and place in the level but only a Camera
                // and a GameCamera, so only the shake is missing.
                level.Remove("Camera").Add(JsonNode.Parse("""{"name": "Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -10]}, "components": [{"type": "Camera", "Orthographic": true, "OrthographicSize": 9.6}, {"type": "GameCamera"}]}""")!.AsObject());
                break;
            case "bare-arrow":
                // Written as plain JSON instead of through Archer, so it has only the components
                // listed. Its index 1 is the one the clean level's archer and enemy already use,
                // which keeps the level winnable.
                level.Add(JsonNode.Parse("""{"name": "ArrowBare", "tag": "Car", "transform": {"position": [-3, -2, 0]}, "components": [{"type": "Rigidbody2D", "GravityScale": 0}, {"type": "BoxCollider2D", "Size": [0.9, 0.1]}, {"type": "Car", "m_finishIndex": 1}]}""")!.AsObject());
                break;
            case "bare-enemy":
                // The height of -6.45 is that of an enemy standing on the floor, so the footing
                // check stays quiet and only the missing particles are reported.
                level.Add(JsonNode.Parse("""{"name": "EnemyBare", "tag": "Finish", "layer": 2, "transform": {"position": [-1.8, -6.45, 0]}, "components": [{"type": "BoxCollider2D", "Size": [1.4, 2], "IsTrigger": true}, {"type": "FinishTrigger", "m_carIndex": 1}]}""")!.AsObject());
                break;
            case "no-win-particle":
                level.RootComponent(nameof(LevelManager)).Remove("m_winParticle");
                break;
            case "bare-barrel":
                // The barrel is marked explosive but has nothing beyond its body, collider and
                // Obstacle.
                level.Add(JsonNode.Parse("""{"name": "BarrelBare", "tag": "Obstacle", "transform": {"position": [-1.7, -6.9, 0]}, "components": [{"type": "Rigidbody2D"}, {"type": "BoxCollider2D", "Size": [0.8, 1]}, {"type": "Obstacle", "m_isExplosive": true}]}""")!.AsObject());
                break;
            case "enemy-tag":
                // Enemies are expected to have the tag "Finish", as the bare enemy above does.
                level.Child("EnemyRed")["tag"] = "Enemy";
                break;
            case "blue-index-red-look":
                // Arrow and enemy both move to index 2 and the enemy gets the blue skin, so the
                // pair still matches and is winnable. Only the arrow's own look stays red, which
                // is why the finding names its trail.
                level.Child("ArrowRed")["components"] = JsonNode.Parse("""[{"type": "Car", "m_finishIndex": 2}]""");
                level.Child("EnemyRed")["components"] = JsonNode.Parse("""[{"type": "FinishTrigger", "m_carIndex": 2}]""");
                level.Child("EnemyRed")["overrides"] = JsonNode.Parse("""{"Skeleton": {"components": [{"type": "SkeletonAnimation", "InitialSkinName": "blue"}]}}""");
                break;
            case "skin-case":
                // Skin names are compared with case: "blue" passes for the enemy in the case
                // above, while "Red" with a capital is a fault.
                level.Child("EnemyRed")["overrides"] = JsonNode.Parse("""{"Skeleton": {"components": [{"type": "SkeletonAnimation", "InitialSkinName": "Red"}]}}""");
                break;
            case "missing-arrow":
                // The solution now draws a stroke for an arrow that the level does not contain.
                level.Stroke("ArrowPurple", (0f, 0f));
                break;
            case "floating":
                // An enemy on the floor is at -6.45, so -5.5 leaves it 0.95 above the floor, and
                // the -7.0 of the next case puts it 0.55 too low.
                level.Child("EnemyRed")["transform"] = JsonNode.Parse("""{"position": [2, -5.5, 0]}""");
                break;
            case "sunk":
                level.Child("EnemyRed")["transform"] = JsonNode.Parse("""{"position": [2, -7.0, 0]}""");
                break;
            case "no-green-archer":
                // Index 3 has no archer in the clean level, so no arrow can defeat this enemy. It
                // stands properly on the floor to avoid a footing finding.
                level.Enemy("EnemyGreen", 3, -1.8f, floor);
                break;
            case "off-screen":
                // Only x leaves the playfield; y stays at the standing height so that the footing
                // check has nothing to add.
                level.Child("EnemyRed")["transform"] = JsonNode.Parse("""{"position": [5.1, -6.45, 0]}""");
                break;
            case "under-progress":
                // The shelf is centred at 4.4 and 0.4 high, so its top is at 4.4 + 0.2 = 4.6,
                // exactly where the enemy stands.
                level.Ground("Shelf", 0f, 4.4f, 3f, 0.4f).Enemy("EnemyHigh", 1, 0f, 4.6f);
                break;
            case "under-big-reset":
                // The big reset button shows only after a lost shot, and still hides what lies under it.
                level.Enemy("EnemyLow", 1, 0f, floor);
                break;
            default:
                // A fault name without a case must fail here; otherwise the clean level would be
                // audited and the row would fail with a misleading message.
                throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault");
        }

        return level;
    }

    /// <summary>
    /// A level clear of the HUD and of the main menu: the archer and the enemy on ledges in the middle of the screen
    /// (an object on the floor would lie under the menu's buttons).
    /// </summary>
    private static FixtureLevel ClearOfTheMenu() => new FixtureLevel("Menu")
        .Ground("LedgeArcher", -3.2f, -1.4f, 3.6f, 0.8f).Archer("ArrowRed", 1, -3.6f, -1f)
        .Ground("LedgeEnemy", 2.4f, -1.4f, 3f, 0.8f).Enemy("EnemyRed", 1, 2.4f, -1f)
        .Stroke("ArrowRed", (-2f, 0f), (2.4f, 0f));

    /// <summary>
    /// Names the fault and the object expected in the finding: in the first row the enemy and not
    /// its shelf, in the second the ledge itself.
    /// </summary>
    public static TheoryData<string, string> MenuFaults() => new()
    {
        { "enemy-under-tap-to-play", "EnemyTap" },
        { "ledge-under-tagline", "HighShelf" },
    };

    [Theory]
    [MemberData(nameof(MenuFaults))]
    public void An_object_under_the_main_menu_is_found_only_in_the_first_sub_level_of_a_top_level(string fault, string where)
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        FixtureLevel level = fault switch
        {
            // Standing on a low shelf right of the big reset button, its body rises behind "TAP TO PLAY".
            "enemy-under-tap-to-play" => ClearOfTheMenu().Ground("LowShelf", 1.8f, -6f, 1.6f, 0.4f).Enemy("EnemyTap", 1, 1.8f, -5.8f),
            "ledge-under-tagline" => ClearOfTheMenu().Ground("HighShelf", 0f, 6f, 3f, 0.4f),
            _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault"),
        };
        // The clear level is needed as the neighbour that takes the other sub-level place, so the
        // order of the two can be swapped.
        string clear = content.WriteLevel(FixtureLevel.Id("menu-clear"), ClearOfTheMenu());
        string id = content.WriteLevel(FixtureLevel.Id(fault), level);
        // Starts from the shipped game data and replaces only the grouping, so its other keys stay
        // as shipped.
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Root, GameManagerDataLoader.AssetPath)))!.AsObject();
        data["m_defaultSubLevelCount"] = 2;

        // Top levels [level_001] [fixture, clear]: the fixture opens the second top level, shown behind the menu.
        data["m_subLevelCounts"] = new JsonArray(1, 2);
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray("levels/normal/level_001", id, clear) });
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        IReadOnlyList<ContentFinding> first = new ContentAudit(content.Root).AuditLevel(id);

        // Top levels [level_001] [clear, fixture]: the fixture is a later sub-level, never behind the menu.
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray("levels/normal/level_001", clear, id) });
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        // A new audit is made after the game data is rewritten, so that its findings follow the
        // new grouping.
        var audit = new ContentAudit(content.Root);
        IReadOnlyList<ContentFinding> later = audit.AuditLevel(id);

        Assert.Contains(first, finding => finding.Check == ContentCheck.MenuOverlap && finding.Where == where && finding.File == id + ".json");
        Assert.All(first, finding => Assert.Equal(ContentCheck.MenuOverlap, finding.Check));
        // The same level file with the same object gives nothing here: only its place in the
        // grouping has changed.
        Assert.Empty(later);
        // Forces the menu check on the clear level. With no finding even then, the findings above
        // can only come from the object that was added.
        Assert.Empty(audit.AuditLevel(clear, behindMainMenu: true));
    }

    [Fact]
    public void The_main_menu_areas_are_measured_and_every_first_sub_level_of_both_buckets_is_checked_against_them()
    {
        // The shipped content passes MenuOverlap above; that only counts if the menu's areas were found and the
        // levels behind the menu are the ones the game shows there.
        GameManagerData data = GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));
        IReadOnlySet<string> behindMenu = ContentAudit.FirstSubLevels(data);
        var areas = new ContentAudit(ShotRig.ContentFolder).MainMenuAreas();

        // Compares names and order, so adding, renaming or moving an element of the menu means
        // changing this list too.
        Assert.Equal(
            ["Menu/Logo", "Menu/Tagline", "Menu/TapHint", "Menu/Calendar", "Menu/Buttons/Skins", "Menu/Buttons/Levels", "Menu/Buttons/Sound", "PrivacyBadge"],
            areas.Select(static area => area.Name));
        // An element that was found but not laid out would measure as nearly empty and overlap
        // nothing, which would make the menu check pass for the wrong reason.
        Assert.All(areas, area => Assert.True(area.Area.Width > 10 && area.Area.Height > 10, $"{area.Name} measured {area.Area}"));

        // Grouping [1, 1, 2] then fives: eight top levels in the normal bucket, five in the hard one. The menu shows
        // LEVEL 2 over level_002, LEVEL 6 over level_015 and LEVEL 8 over level_025; level_004 is never behind it.
        Assert.Equal(8 + 5, behindMenu.Count);
        // Superset asks only that these levels are among the first sub-levels; the count above
        // fixes how many there are in all.
        Assert.Superset(new HashSet<string> { "levels/normal/level_001", "levels/normal/level_002", "levels/normal/level_015", "levels/normal/level_025", "levels/hard/hard_001", "levels/hard/hard_010" }, behindMenu.ToHashSet());
        Assert.DoesNotContain("levels/normal/level_004", behindMenu);
    }

    /// <summary>
    /// Gives the fault, the check and the key the finding must name. For the misspelt key that is
    /// the wrong spelling, as written in the file.
    /// </summary>
    public static TheoryData<string, ContentCheck, string> GameDataFaults() => new()
    {
        { "leftover-template", ContentCheck.Grouping, "m_sceneTemplatesBuckets[0]" },
        { "no-icons", ContentCheck.Icons, "m_topLevelIcons" },
        { "misspelt-key", ContentCheck.GameDataKeys, "m_subLevelCount" },
    };

    [Theory]
    [MemberData(nameof(GameDataFaults))]
    public void A_game_data_fault_is_found_naming_the_key(string fault, ContentCheck check, string where)
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Root, GameManagerDataLoader.AssetPath)))!.AsObject();
        // The counts fit the four templates exactly: 1 + 1 from the list, then 2 by the default.
        // Each case below disturbs this valid base in one way.
        data["m_subLevelCounts"] = new JsonArray(1, 1);
        data["m_defaultSubLevelCount"] = 2;
        data["m_sceneTemplatesBuckets"] = JsonNode.Parse("""[{"m_sceneTemplates": ["levels/normal/level_001", "levels/normal/level_002", "levels/normal/level_003", "levels/normal/level_004"]}]""");
        switch (fault)
        {
            case "leftover-template":
                // The fifth template starts a group that needs 2 and has 1, so the message must
                // name it and ask for 1 more.
                data["m_sceneTemplatesBuckets"]![0]!["m_sceneTemplates"]!.AsArray().Add("levels/normal/level_005");
                break;
            case "no-icons":
                data["m_topLevelIcons"] = new JsonArray();
                break;
            case "misspelt-key":
                // The correct key stays in place next to the wrong one, so the grouping is still
                // valid and only the unknown key is reported.
                data["m_subLevelCount"] = new JsonArray(1, 1);
                break;
        }

        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());

        IReadOnlyList<ContentFinding> findings = new ContentAudit(content.Root).AuditGameData();

        // Single also proves that the replaced grouping and the rest of the shipped game data
        // cause no finding of their own.
        ContentFinding found = Assert.Single(findings);
        Assert.Equal((check, where, GameManagerDataLoader.AssetPath), (found.Check, found.Where, found.File));
        // Two of the faults must also say how to correct them, so parts of the message are
        // checked; for the icons the key alone is enough.
        if (fault == "misspelt-key")
        {
            Assert.Contains("did you mean 'm_subLevelCounts'?", found.Message, StringComparison.Ordinal);
        }
        else if (fault == "leftover-template")
        {
            Assert.Contains("levels/normal/level_005", found.Message, StringComparison.Ordinal);
            Assert.Contains("add 1 more templates", found.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_screen_that_leaves_a_needed_reference_empty_is_found_and_an_optional_one_is_not()
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        // A flyer spawner needs the parent its icons fly under; a level display element may show no label or icon.
        content.Write("templates/fixtures/Wnd_Fixture.json", """
            {"name": "Wnd_Fixture", "rectTransform": {"stretch": true},
             "components": [{"type": "UIFlyerSpawner"}, {"type": "UILevelDisplayElement", "m_doneObj": {"ref": "Done"}, "m_highlightObj": {"ref": "Current"}}],
             "children": [{"name": "Done", "rectTransform": {}}, {"name": "Current", "rectTransform": {}}]}
            """);

        // The screen is named by its path under the content root, without the ".json" of the file.
        IReadOnlyList<ContentFinding> findings = new ContentAudit(content.Root).AuditScreen("templates/fixtures/Wnd_Fixture");

        // One finding for two components: the display element's label and icon are unset too but
        // optional, and its two object references point to the children Done and Current.
        ContentFinding found = Assert.Single(findings);
        Assert.Equal((ContentCheck.UiReferences, "Wnd_Fixture"), (found.Check, found.Where));
        Assert.StartsWith("UIFlyerSpawner.m_flyerParent is empty", found.Message, StringComparison.Ordinal);
    }
}
