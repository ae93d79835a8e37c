/*
 * Instantiates a level template and returns the content mistakes in it as a list of findings.
 * AuditLevel loads the game data, creates the runtime, measures the HUD and menu areas, then
 * collects the level's components once and hands those lists to the checks. The checks share no
 * result object: each reports through the add delegate, which fills in the template's file name
 * and the object's path. Placement checks turn world boxes into screen pixels through the level's
 * main camera, so they run only when the level has one. The measured areas stay in the audit
 * object for later calls, while the instantiated level is destroyed before returning.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Ropes;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Assets.Scripts.Game;

public sealed partial class ContentAudit
{
    /// <summary>How far an enemy's feet may stand above its ground, or sink into it, in world units.</summary>
    private const float FootingGap = 0.05f;

    /// <summary>
    /// An enemy deeper than this is reported as sunk. The search for its ground looks 0.5 further
    /// up, so a surface up to 0.8 above the feet still counts as its ground and gives the sunk
    /// message instead of the floating one.
    /// </summary>
    private const float FootingSink = 0.3f;

    /// <summary>
    /// What an archer covers about the point it stands on (the figure with its bow, facing right), and an enemy about
    /// its position (its drawn body; the hit box is a little wider).
    /// </summary>
    private static readonly Rect ArcherBox = new(-0.5f, 0f, 1.5f, 2.6f);

    /// <summary>
    /// Unlike the archer, whose origin is at its feet, the enemy's origin is at the middle of its
    /// body. An enemy at (2, 3) covers x 1.45 to 2.55 and y 2 to 4.
    /// </summary>
    private static readonly Rect EnemyBox = new(-0.55f, -1f, 1.1f, 2f);

    /// <summary>Half the width a rope is drawn with, and a little to see it by, in world units.</summary>
    private const float RopeHalfWidth = 0.1f;

    /// <summary>
    /// The field is private, so it is found by name and the string must follow any rename in
    /// LevelManager; the compiler will not notice. If the lookup fails, levels count as having no
    /// hint object and need a solution with drawings.
    /// </summary>
    private static readonly FieldInfo? s_hintObject = typeof(LevelManager).GetField("m_hintObject", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// Also tied to the field's name. If the lookup fails, the value reads as null and each level
    /// that has a LevelManager gets the win particle finding.
    /// </summary>
    private static readonly FieldInfo? s_winParticle = typeof(LevelManager).GetField("m_winParticle", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>
    /// The checks of one level template, from a fresh instance (no frame is run); the first sub-level of a top level in
    /// either bucket is also checked against the main menu, which it waits behind.
    /// </summary>
    public IReadOnlyList<ContentFinding> AuditLevel(string levelId) =>
        AuditLevel(levelId, FirstSubLevels(LoadData() ?? new GameManagerData()).Contains(levelId));

    /// <summary>The checks of one level template; <paramref name="behindMainMenu"/> adds the main menu's areas.</summary>
    public IReadOnlyList<ContentFinding> AuditLevel(string levelId, bool behindMainMenu)
    {
        // A null or empty id is the caller's mistake and throws, whereas an id without a template
        // is a content mistake and comes back as a finding.
        ArgumentException.ThrowIfNullOrEmpty(levelId);
        string file = levelId + ".json";
        var findings = new List<ContentFinding>();
        GameManagerData data = LoadData() ?? new GameManagerData();
        CreateRuntime();
        // Measured on the first audit and kept, so auditing many levels with one object pays for
        // the measuring once. CheckPlacement reads this field and would find no HUD areas if it
        // were still null.
        m_hudAreas ??= HudAreas.Measure();
        m_menuAreas ??= HudAreas.MeasureMainMenu();
        if (Resources.GetTemplate(levelId) is not { } template)
        {
            // Nothing else can be checked without a template, so this single finding is the whole
            // result. Its object path is empty because there is no object to point at.
            findings.Add(new ContentFinding(ContentCheck.SolutionArrows, file, string.Empty, "no such level template"));
            return findings;
        }

        // This method owns the instance: the checks below only read it, and it is destroyed once
        // they have all reported.
        SceneObject level = template.Instantiate();
        // The path is worked out while the level still exists, and only text goes into the
        // finding, so findings stay usable after the level is destroyed. A null object gives an
        // empty path.
        void Add(ContentCheck check, SceneObject? obj, string message) =>
            findings.Add(new ContentFinding(check, file, obj is null ? string.Empty : PathOf(obj, level), message));

        var cars = All<Car>(level);
        var targets = All<FinishTrigger>(level);
        var obstacles = All<Obstacle>(level);
        var collectables = All<Collectable>(level);
        var triggers = All<MoveObstacleTrigger>(level);
        // Both components are looked for on the root only, and either may be missing. Without a
        // LevelManager the win particle check is skipped and the level counts as having no hint
        // object.
        LevelManager? manager = level.GetComponent<LevelManager>();
        LevelSolution? solution = level.GetComponent<LevelSolution>();

        // Hint path: a hint object in the template, or a solution whose drawings the hint draws.
        bool hintObject = manager is not null && s_hintObject?.GetValue(manager) is not null;
        // Comparing with true also covers a missing solution, where the expression is null. A
        // drawing with an empty path does not count, because it gives the hint nothing to draw.
        if (!hintObject && solution?.m_strokes.Any(static stroke => stroke.m_path.Length > 0) != true)
        {
            Add(ContentCheck.HintPath, level, "no hint path: give the root's LevelSolution its drawings (the hint shows them), or set LevelManager.m_hintObject");
        }

        // Camera shake.
        var cameras = All<Camera>(level);
        if (cameras.Find(static camera => camera.SceneObject.CompareTag("MainCamera")) is not { } mainCamera)
        {
            Add(ContentCheck.CameraShake, level, "no camera tagged MainCamera: use the block templates/gameplay/level_camera");
        }
        else if (mainCamera.GetComponent<CameraScreenShake>() is null)
        {
            Add(ContentCheck.CameraShake, mainCamera.SceneObject, "the camera has no CameraScreenShake, so it never shakes: use the block templates/gameplay/level_camera");
        }

        // Particles.
        if (manager is not null && s_winParticle?.GetValue(manager) is null)
        {
            Add(ContentCheck.Particles, level, "LevelManager.m_winParticle is empty: add the block templates/gameplay/win_particle and set m_winParticle to {\"ref\": \"WinParticle\"}");
        }

        foreach (Car car in cars.Where(static car => car.m_hitParticle is null))
        {
            Add(ContentCheck.Particles, car.SceneObject, "the arrow has no hit particle (Car.m_hitParticle): build it from templates/gameplay/arrow_<colour>");
        }

        foreach (FinishTrigger target in targets.Where(static target => target.m_particle is null))
        {
            Add(ContentCheck.Particles, target.SceneObject, "the enemy has no blood particle (FinishTrigger.m_particle): build it from templates/gameplay/enemy_<colour>");
        }

        foreach (Obstacle barrel in obstacles.Where(static obstacle => obstacle.m_isExplosive && obstacle.m_explosionEffectTemplate is null))
        {
            Add(ContentCheck.BarrelExplosion, barrel.SceneObject, "the barrel explodes without an effect (Obstacle.m_explosionEffectTemplate): build it from templates/gameplay/barrel");
        }

        // Tags the game looks for.
        CheckTags(cars, GameConstants.CarTag, "arrow", Add);
        CheckTags(targets, GameConstants.FinishTag, "enemy", Add);
        CheckTags(obstacles, GameConstants.ObstacleTag, "obstacle", Add);
        // Coins and keys are the same component but carry different tags, so the list is split by
        // currency. A collectable of another currency type would have its tag left unchecked.
        CheckTags(collectables.Where(static item => item.CurrencyType == CurrencyType.Coin), GameConstants.CoinTag, "coin", Add);
        CheckTags(collectables.Where(static item => item.CurrencyType == CurrencyType.Key), GameConstants.KeyTag, "key", Add);

        CheckColours(data, cars, targets, Add);

        // The solution's arrows.
        if (solution is not null)
        {
            for (int i = 0; i < solution.m_strokes.Length; i++)
            {
                string arrow = solution.m_strokes[i].m_arrow;
                // Names are compared exactly, including case. The message counts drawings from 1,
                // so array entry 0 is called drawing 1.
                if (!cars.Exists(car => car.Name == arrow))
                {
                    Add(ContentCheck.SolutionArrows, level, string.Create(CultureInfo.InvariantCulture,
                        $"the solution's drawing {i + 1} names the arrow '{arrow}', which the level does not have (its arrows: {string.Join(", ", cars.Select(static car => car.Name))})"));
                }
            }
        }

        CheckFooting(level, targets, Add);
        CheckWinnable(level, cars, targets, obstacles, triggers, Add);
        // Boxes can only be projected through a main camera. A level without one has already been
        // reported above, so its placement is skipped here without a second finding.
        if (cameras.Find(static camera => camera.SceneObject.CompareTag("MainCamera")) is { } view)
        {
            CheckPlacement(view, cars, targets, obstacles, collectables, triggers, All<RopeHolder>(level), Add);
            if (behindMainMenu)
            {
                CheckUnderMainMenu(level, view, Add);
            }
        }

        // Destroyed at once because the audit runs no frame in which a delayed destruction could
        // take place. Nothing may read the level's objects after this line.
        EngineObject.DestroyImmediate(level);
        return findings;
    }

    /// <summary>
    /// Reports each component whose object lacks the tag, quoting the tag it has now. The what text
    /// is only used as the noun in the message.
    /// </summary>
    private static void CheckTags<T>(IEnumerable<T> components, string tag, string what, Action<ContentCheck, SceneObject?, string> add)
        where T : Component
    {
        foreach (T component in components.Where(component => !component.SceneObject.CompareTag(tag)))
        {
            add(ContentCheck.Tags, component.SceneObject, $"the {what} is tagged '{component.SceneObject.Tag}', the game looks for '{tag}'");
        }
    }

    /// <summary>
    /// Arrows and enemies are compared differently: an arrow's trails and fletching by their colour
    /// values, an enemy's skeletons by the name of their initial skin. Both expected values come
    /// from the index that pairs an arrow with its enemy.
    /// </summary>
    private static void CheckColours(GameManagerData data, List<Car> cars, List<FinishTrigger> targets, Action<ContentCheck, SceneObject?, string> add)
    {
        foreach (Car car in cars)
        {
            // Templates carry the designed colours; the player's palette is painted over them at run time.
            Color expected = data.GetCarColor(car.FinishIndex, ColourPalette.Default);
            string colour = ColourName(car.FinishIndex);
            foreach (TrailRenderer trail in All<TrailRenderer>(car.SceneObject).Where(trail => !SameHue(trail.StartColor, expected)))
            {
                add(ContentCheck.Colours, trail.SceneObject, $"the trail is {Hex(trail.StartColor)}, but the arrow's index {car.FinishIndex} ({colour}) is {Hex(expected)}: build the arrow from templates/gameplay/arrow_{colour}, which sets every colour once");
            }

            // Fletching sprites are recognised by the object name alone, so renaming that object
            // in the arrow's template would silently take it out of this check.
            foreach (SpriteRenderer fletching in All<SpriteRenderer>(car.SceneObject).Where(static sprite => sprite.SceneObject.Name == "Fletching"))
            {
                if (!SameHue(fletching.Color, expected))
                {
                    add(ContentCheck.Colours, fletching.SceneObject, $"the fletching is {Hex(fletching.Color)}, but the arrow's index {car.FinishIndex} ({colour}) is {Hex(expected)}: build the arrow from templates/gameplay/arrow_{colour}");
                }
            }
        }

        foreach (FinishTrigger target in targets)
        {
            string colour = ColourName(target.CarIndex);
            foreach (SkeletonAnimation skeleton in All<SkeletonAnimation>(target.SceneObject))
            {
                string? skin = skeleton.InitialSkinName;
                if (string.Equals(skin, colour, StringComparison.Ordinal))
                {
                    continue;
                }

                // An exact match has already been passed over, so a match that ignores case means
                // that only the case differs. That gets its own message, since the name looks
                // right at a glance. A missing skin is shown as (none).
                string reason = string.Equals(skin, colour, StringComparison.OrdinalIgnoreCase)
                    ? $"the skin '{skin}' is in the wrong case (skin names are exact: '{colour}'); the enemy shows white"
                    : $"the skin '{skin ?? "(none)"}' does not match the enemy's index {target.CarIndex} ({colour})";
                add(ContentCheck.Colours, skeleton.SceneObject, reason + $": build the enemy from templates/gameplay/enemy_{colour}");
            }
        }
    }

    private static void CheckFooting(SceneObject level, List<FinishTrigger> targets, Action<ContentCheck, SceneObject?, string> add)
    {
        // Only solid colliders tagged as ground or obstacle can hold an enemy up in this check. An
        // enemy standing on something with another tag is therefore reported as floating.
        var supports = All<Collider2D>(level).Where(static collider => !collider.IsTrigger
            && (collider.SceneObject.CompareTag(GameConstants.GroundTag) || collider.SceneObject.CompareTag(GameConstants.ObstacleTag))).ToList();
        foreach (FinishTrigger target in targets)
        {
            // Without a collider there is no measured foot height, so the enemy is passed over.
            if (target.GetComponent<Collider2D>() is not { } body)
            {
                continue;
            }

            Rect feet = body.Bounds;
            float x = feet.Center.X;
            float? top = null;
            foreach (Collider2D support in supports)
            {
                Rect box = support.Bounds;
                // Takes the highest surface under the middle of the feet, leaving out surfaces too
                // high to be the ground, such as a ledge overhead. With feet at y 2.0, tops up to
                // 2.8 are considered. Only the middle counts, so an enemy whose centre is past a
                // ledge's edge does not stand on that ledge.
                if (x >= box.X && x <= box.XMax && box.YMax <= feet.Y + FootingSink + 0.5f && (top is null || box.YMax > top))
                {
                    top = box.YMax;
                }
            }

            string at = string.Create(CultureInfo.InvariantCulture, $"its feet at y {feet.Y:0.0}");
            // The feet may be at most 0.01 above the surface. With feet at y 2.0, a top at 1.95
            // floats, one at 2.05 passes and one at 2.4 is sunk. No surface at all also counts as
            // floating. The advised height of ground top + 0.95 puts the feet 0.05 into the ground
            // for a body that reaches 1 below its position.
            if (top is not { } surface || surface < feet.Y - 0.01f)
            {
                string below = top is { } lower ? string.Create(CultureInfo.InvariantCulture, $"the ground below is at y {lower:0.0}") : "nothing below it";
                add(ContentCheck.EnemyFooting, target.SceneObject, $"the enemy floats ({at}, {below}): it falls and dies at the start; stand it {FootingGap.ToString(CultureInfo.InvariantCulture)} into its ground (y = ground top + 0.95)");
            }
            else if (surface > feet.Y + FootingSink)
            {
                add(ContentCheck.EnemyFooting, target.SceneObject, string.Create(CultureInfo.InvariantCulture,
                    $"the enemy is sunk into its ground ({at}, the ground's top at y {surface:0.0}); stand it 0.05 into its ground (y = ground top + 0.95)"));
            }
        }
    }

    /// <summary>
    /// Looks for levels that are won at once or cannot be won. The first two cases return early,
    /// because comparing arrows with enemies means nothing when either list is empty.
    /// </summary>
    private static void CheckWinnable(
        SceneObject level, List<Car> cars, List<FinishTrigger> targets, List<Obstacle> obstacles, List<MoveObstacleTrigger> triggers, Action<ContentCheck, SceneObject?, string> add)
    {
        if (targets.Count == 0)
        {
            add(ContentCheck.Winnable, level, "the level has no enemies, so it is won before anything is drawn");
            return;
        }

        if (cars.Count == 0)
        {
            add(ContentCheck.Winnable, level, "the level has no arrows, so it cannot be won");
            return;
        }

        // One such object anywhere in the level is enough to silence the colour finding for all
        // enemies. Whether it can reach a given enemy is not worked out, so a level without
        // findings here is not proven winnable.
        bool otherWays = obstacles.Exists(static obstacle => obstacle.m_isExplosive) || All<RopeHolder>(level).Count > 0 || triggers.Count > 0
            || cars.Exists(static car => car.IsAbleToMoveObstacles);
        // An arrow fits an enemy when their indices are equal: an enemy with index 3 needs at
        // least one arrow with index 3, and several enemies may share it.
        foreach (FinishTrigger target in targets.Where(target => !cars.Exists(car => car.FinishIndex == target.CarIndex)))
        {
            if (!otherWays)
            {
                add(ContentCheck.Winnable, target.SceneObject, $"the level cannot be won: no archer is {ColourName(target.CarIndex)} (index {target.CarIndex}) and no barrel, rope load, trigger zone or pushing arrow can kill this enemy");
            }
        }
    }

    /// <summary>The objects a player must see to solve a level, each with what it is and the world box it covers.</summary>
    private static IEnumerable<(SceneObject Object, string What, Rect World)> Pieces(
        List<Car> cars, List<FinishTrigger> targets, List<Obstacle> obstacles, List<Collectable> collectables, List<MoveObstacleTrigger> triggers, List<RopeHolder> ropes)
    {
        foreach (Car car in cars)
        {
            Vector2 at = Flat(car.Transform.Position);
            yield return (car.SceneObject, "archer", new Rect(at.X + ArcherBox.X, at.Y + ArcherBox.Y, ArcherBox.Width, ArcherBox.Height));
        }

        foreach (FinishTrigger target in targets)
        {
            Vector2 at = Flat(target.Transform.Position);
            yield return (target.SceneObject, "enemy", new Rect(at.X + EnemyBox.X, at.Y + EnemyBox.Y, EnemyBox.Width, EnemyBox.Height));
        }

        foreach (Collectable item in collectables)
        {
            // Collectables, trigger zones and obstacles use their collider's bounds. Without a
            // collider they shrink to a point at their position, so they are still checked.
            yield return (item.SceneObject, item.CurrencyType == CurrencyType.Key ? "key" : "coin", item.GetComponent<Collider2D>()?.Bounds ?? Point(item));
        }

        foreach (MoveObstacleTrigger trigger in triggers)
        {
            yield return (trigger.SceneObject, "trigger zone", trigger.GetComponent<Collider2D>()?.Bounds ?? Point(trigger));
        }

        foreach (Obstacle obstacle in obstacles)
        {
            yield return (obstacle.SceneObject, obstacle.m_isExplosive ? "barrel" : "obstacle", obstacle.GetComponent<Collider2D>()?.Bounds ?? Point(obstacle));
        }

        // A rope runs from its holder's anchor down to its load: the line a player cuts.
        foreach (RopeHolder holder in ropes)
        {
            Vector2 anchor = Flat(holder.Transform.Position);
            Rope2D? rope = holder.GetComponentInChildren<Rope2D>(includeInactive: true);
            // If the holder has no rope, or the rope has no load, both ends fall on the anchor and
            // the box marks just that spot.
            Vector2 load = rope?.Load is { } body ? Flat(body.Transform.Position) : anchor;
            var line = Rect.FromMinMax(Vector2.Min(anchor, load), Vector2.Max(anchor, load));
            // The box is widened to both sides because a rope hanging straight down would
            // otherwise have no width. An anchor at (1, 5) with its load at (1, 2) gives x 0.9 to
            // 1.1 and y 2 to 5.
            yield return (holder.SceneObject, "rope", new Rect(line.X - RopeHalfWidth, line.Y, line.Width + (2f * RopeHalfWidth), line.Height));
        }
    }

    /// <summary>
    /// Projects two opposite corners on the plane z 0 and spans the box between them. This fits a
    /// camera that looks straight at the plane; with a rotated one the two corners would no longer
    /// bound the area.
    /// </summary>
    private static Rect OnScreen(Camera camera, Rect world)
    {
        Vector3 min = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        Vector3 max = camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0f));
        return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    /// <summary>
    /// The way back from OnScreen, used only for messages: areas are compared in pixels, but the
    /// level's author needs world units to move an object.
    /// </summary>
    private static string WorldArea(Camera camera, Rect area)
    {
        Vector3 from = camera.ScreenToWorldPoint(new Vector3(area.X, area.Y, 0f));
        Vector3 to = camera.ScreenToWorldPoint(new Vector3(area.XMax, area.YMax, 0f));
        return string.Create(CultureInfo.InvariantCulture, $"x {from.X:0.##}..{to.X:0.##}, y {from.Y:0.##}..{to.Y:0.##}");
    }

    private static string Box(Rect world) => string.Create(CultureInfo.InvariantCulture, $"x {world.X:0.##}..{world.XMax:0.##}, y {world.Y:0.##}..{world.YMax:0.##}");

    /// <summary>
    /// The first sub-level of a top level shows behind the main menu: what a player must see, and the ground blocks
    /// it stands on, keep clear of the menu's texts and buttons (the top bar and banner are HUD areas already).
    /// </summary>
    private void CheckUnderMainMenu(SceneObject level, Camera camera, Action<ContentCheck, SceneObject?, string> add)
    {
        // Made into a list because the ledges are added to it below before anything is compared.
        var pieces = Pieces(All<Car>(level), All<FinishTrigger>(level), All<Obstacle>(level), All<Collectable>(level), All<MoveObstacleTrigger>(level), All<RopeHolder>(level)).ToList();
        // Ledges and platforms (ground wider than tall) are what archers and enemies stand on; a wall rising from the
        // floor passes behind any text low in the middle and stays readable above and below it.
        foreach (Collider2D ground in All<Collider2D>(level).Where(static collider => collider.SceneObject.CompareTag("Ground")))
        {
            // The comparison is strict, so a square block is treated as a wall and left out.
            if (ground.Bounds.Width > ground.Bounds.Height)
            {
                pieces.Add((ground.SceneObject, "ledge", ground.Bounds));
            }
        }

        foreach ((SceneObject obj, string what, Rect world) in pieces)
        {
            Rect pixels = OnScreen(camera, world);
            // A piece that touches several menu areas gets one finding for each of them.
            foreach ((string name, Rect area, bool isText) in m_menuAreas ?? [])
            {
                // Ledges may pass under the buttons (they sit on the floor), not under the texts a player reads.
                if (pixels.Overlaps(area) && (isText || what != "ledge"))
                {
                    add(ContentCheck.MenuOverlap, obj,
                        $"the {what} ({Box(world)}) lies under the main menu's {name} ({WorldArea(camera, area)}), and this level is the first of its top level, shown behind the menu; move it clear");
                }
            }
        }
    }

    private void CheckPlacement(
        Camera camera, List<Car> cars, List<FinishTrigger> targets, List<Obstacle> obstacles, List<Collectable> collectables, List<MoveObstacleTrigger> triggers,
        List<RopeHolder> ropes, Action<ContentCheck, SceneObject?, string> add)
    {
        // The screen in reference pixels with its origin at 0, the frame in which the projected
        // boxes and the HUD areas are compared.
        var screen = new Rect(0, 0, HudAreas.ReferenceWidth, HudAreas.ReferenceHeight);
        foreach ((SceneObject obj, string what, Rect world) in Pieces(cars, targets, obstacles, collectables, triggers, ropes))
        {
            Check(obj, what, world);
        }

        void Check(SceneObject obj, string what, Rect world)
        {
            Rect pixels = OnScreen(camera, world);
            string box = Box(world);
            // One pixel of slack on each side absorbs rounding in the projection: a left edge at
            // -0.5 passes, one at -1.5 is reported. The world range in the message is fixed text,
            // so it must be changed by hand if the camera's view or the reference size changes.
            if (pixels.X < screen.X - 1f || pixels.Y < screen.Y - 1f || pixels.XMax > screen.XMax + 1f || pixels.YMax > screen.YMax + 1f)
            {
                add(ContentCheck.Playfield, obj, $"the {what} ({box}) leaves the screen (x -5.4..5.4, y -9.6..9.6)");
                // A piece that leaves the screen has to be moved anyway, so its HUD overlaps are
                // not listed as well.
                return;
            }

            foreach ((string name, Rect area) in m_hudAreas ?? [])
            {
                if (pixels.Overlaps(area))
                {
                    add(ContentCheck.HudOverlap, obj, $"the {what} ({box}) lies under the HUD's {name} ({WorldArea(camera, area)}); move it into the free play area");
                }
            }
        }
    }

    private static Rect Point(Component component)
    {
        Vector2 at = Flat(component.Transform.Position);
        return new Rect(at.X, at.Y, 0f, 0f);
    }

    /// <summary>
    /// Inactive objects are included, so parts of a level that start hidden are audited like the
    /// visible ones.
    /// </summary>
    private static List<T> All<T>(SceneObject root)
        where T : class
    {
        var results = new List<T>();
        root.GetComponentsInChildren(results, includeInactive: true);
        return results;
    }

    /// <summary>
    /// Indices start at 1, so index 1 is the first name in the list. An index of 0 or past the end
    /// gives a text such as "colour 0", which keeps the messages readable instead of throwing.
    /// </summary>
    private static string ColourName(int index) => index >= 1 && index <= SkinObject.m_colorSkinNames.Count ? SkinObject.m_colorSkinNames[index - 1] : $"colour {index}";

    /// <summary>
    /// Compares red, green and blue, each within 0.02, about 5 steps of 255; alpha is ignored, so a
    /// half transparent trail still matches. A channel at 0.50 matches 0.51 but not 0.53.
    /// </summary>
    private static bool SameHue(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>
    /// Scales each channel to 0 to 255 and rounds it, so (1, 0.5, 0) becomes #FF8000. Alpha is left
    /// out, and a channel above 1 would print more than two digits.
    /// </summary>
    private static string Hex(Color color) => string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(color.R * 255):X2}{(int)MathF.Round(color.G * 255):X2}{(int)MathF.Round(color.B * 255):X2}");
}
