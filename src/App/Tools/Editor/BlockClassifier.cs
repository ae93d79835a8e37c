/*
 * Sorts a level object into a BlockKind through an ordered chain of tests in which the first match
 * wins. Classify merges the object with its template through ContentTemplates.Effective, so a copy
 * that writes little beyond a template id is judged by the components and tag it inherits. The
 * name and template id come from the object itself. BlockFactory.Prototype relies on the result to
 * pick the level object it copies.
 */
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>Tells what a top-level object of a level is from its components, tag and pictures (through shared templates).</summary>
internal static class BlockClassifier
{
    private static readonly HashSet<string> s_fixtureNames = new(StringComparer.Ordinal) { "Camera", "Input", "DrawingSurface", "WinParticle", "TutorialHand", "TriggerTutorial" };

    private static readonly HashSet<string> s_fixtureTemplates = new(StringComparer.Ordinal)
    {
        "templates/gameplay/level_camera", "templates/gameplay/input", "templates/gameplay/drawing_surface", "templates/gameplay/win_particle",
    };

    public static BlockKind Classify(JsonObject obj, ContentTemplates templates)
    {
        var effective = templates.Effective(obj);
        var types = LevelObjectJson.Components(effective).Select(LevelObjectJson.ComponentType).ToList();
        bool Has(string type) => types.Exists(t => LevelObjectJson.SameType(t, type));
        var name = LevelObjectJson.Name(obj);
        var tag = LevelObjectJson.Tag(effective);

        // A BoxCollider makes a fixture only when it is the sole component; with a second one the
        // object falls through to the later tests.
        if (s_fixtureNames.Contains(name) || (LevelObjectJson.TemplateId(obj) is { } id && s_fixtureTemplates.Contains(id)) || Has("Camera") || Has("GameInputHandler") || (types.Count == 1 && Has("BoxCollider")))
        {
            return BlockKind.Fixture;
        }

        if (Has("Car"))
        {
            return BlockKind.Archer;
        }

        if (Has("FinishTrigger"))
        {
            return BlockKind.Enemy;
        }

        if (Has("MoveObstacleTrigger"))
        {
            return BlockKind.Trigger;
        }

        if (Has("RopeHolder"))
        {
            return BlockKind.Rope;
        }

        if (Has("Collectable"))
        {
            // Effective does not merge children, so the picture is looked up with Assets, which
            // also walks children and included templates.
            return tag == "Key" || templates.Assets(obj).Any(a => a.EndsWith("/key", StringComparison.Ordinal)) ? BlockKind.Key : BlockKind.Coin;
        }

        if (Has("Obstacle"))
        {
            var obstacle = LevelObjectJson.FindComponent(effective, "Obstacle")!;
            // Tested before m_isKinematicOnStart, so an obstacle with both flags set is a Barrel,
            // not a Trapdoor.
            if (LevelObjectJson.ReadBool(obstacle["m_isExplosive"]))
            {
                return BlockKind.Barrel;
            }

            return LevelObjectJson.ReadBool(obstacle["m_isKinematicOnStart"]) ? BlockKind.Trapdoor : BlockKind.Crate;
        }

        if (tag == "Ground")
        {
            return templates.Assets(obj).Any(a => a.Contains("metal", StringComparison.Ordinal)) ? BlockKind.Wall : BlockKind.Ground;
        }

        // TrueForAll is true for an empty list; the count check sends an object without components
        // to Other.
        if (types.Count > 0 && types.TrueForAll(t => LevelObjectJson.SameType(t, "SpriteRenderer")))
        {
            return BlockKind.Decoration;
        }

        return BlockKind.Other;
    }
}
