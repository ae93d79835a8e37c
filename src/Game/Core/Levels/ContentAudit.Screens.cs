using System.Reflection;
using Fletch.Engine;
using Fletch.Engine.Content;

namespace Assets.Scripts.Game;

public sealed partial class ContentAudit
{
    /// <summary>The screen templates (templates/ui/*.json) and the main scene.</summary>
    public const string ScreensFolder = "templates/ui";

    public const string MainSceneId = "templates/scenes/main";

    /// <summary>
    /// References a screen may leave empty: the game copes without them (labels and images shown only when present, a
    /// dimming background, a safe-area parent, a loading bar, a debug label, objects switched on or off on the way,
    /// pool handles).
    /// </summary>
    private static readonly HashSet<string> s_optionalReferences = new(StringComparer.Ordinal)
    {
        "m_blackBackgroundTemplate", "m_safeAreaChild", "m_loadingBar", "TM_debug_label", "m_objectToEnable", "m_objectToDisable",
        "m_objectHandle", "m_objectToSpawnOnCollected", "m_navMeshData", "m_objToScale", "m_textSkinName", "m_textCurrentCoins",
        "m_textNumSkinsUnlocked", "m_textLevel", "m_imageIcon", "m_thankYouObject",

        // Without a button the window holds the back key (the consent window, the win screen, message boxes).
        "BackKeyAction.m_button",

        // The main menu shows over the first level, which waits behind it; there is no separate menu backdrop.
        "GameManager.m_MainMenuLevel",

        // The HUD hands the main scene's currency display its coin flyer spawner when it opens.
        "GameCurrencyDisplayManager.m_flyerSpawner",

        // The simulated analytics service is set up from the "analytics" section of services.json; no SDK settings object exists.
        "StatwiseManager.m_statwiseTemplate",
    };

    /// <summary>Every screen template and the main scene: each reference field of their components is filled once built.</summary>
    public IReadOnlyList<ContentFinding> AuditScreens()
    {
        CreateRuntime();
        var findings = new List<ContentFinding>();
        List<string> ids = [.. Resources.Registry.ListIds(ScreensFolder).Where(static id => id.Count(static c => c == '/') == 2).Order(StringComparer.Ordinal), MainSceneId];
        foreach (string id in ids)
        {
            findings.AddRange(AuditScreen(id));
        }

        return findings;
    }

    /// <summary>One screen template: every reference field (objects, components, templates) of its components is set.</summary>
    public IReadOnlyList<ContentFinding> AuditScreen(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        CreateRuntime();
        var findings = new List<ContentFinding>();
        if (Resources.GetTemplate(id) is not { } template)
        {
            return [new ContentFinding(ContentCheck.UiReferences, id + ".json", string.Empty, "the template does not load")];
        }

        SceneObject root = template.Instantiate();
        foreach (Component component in All<Component>(root))
        {
            foreach (FieldInfo field in ReferenceFields(component.GetType()))
            {
                if (field.GetValue(component) is null && !s_optionalReferences.Contains(field.Name) && !s_optionalReferences.Contains($"{component.GetType().Name}.{field.Name}"))
                {
                    findings.Add(new ContentFinding(ContentCheck.UiReferences, id + ".json", PathOf(component.SceneObject, root),
                        $"{component.GetType().Name}.{field.Name} is empty: set it to {{\"ref\": \"Path/To/Object\"}}" + (typeof(Template).IsAssignableFrom(field.FieldType) ? " or {\"asset\": \"id\"}" : string.Empty)));
                }
            }
        }

        EngineObject.DestroyImmediate(root);
        return findings;
    }

    /// <summary>Fields content sets that hold an object, a component or a template (public, or marked serialized).</summary>
    private static IEnumerable<FieldInfo> ReferenceFields(Type type)
    {
        for (Type? at = type; at is not null && at != typeof(Component) && at.Assembly != typeof(Component).Assembly; at = at.BaseType)
        {
            foreach (FieldInfo field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool serialized = (field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)) || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
                bool reference = typeof(SceneObject).IsAssignableFrom(field.FieldType) || typeof(Component).IsAssignableFrom(field.FieldType) || typeof(Template).IsAssignableFrom(field.FieldType);
                if (serialized && reference)
                {
                    yield return field;
                }
            }
        }
    }
}
