/*
 * Supplies the components, data types and data asset that the content tests name in their JSON.
 * Templates fill their fields, tests read them back through plain properties, and
 * `TemplateJournal` collects the lifecycle hooks that `JournalingComponent` writes. Type and
 * member names are part of the test data: renaming one here means changing the JSON strings that
 * mention it.
 */
using System.Numerics;
using Fletch.Engine.Content;

// Fields below are set from content by name, which the compiler cannot see.
#pragma warning disable CS0649

namespace Fletch.Engine.Tests.Content;

/// <summary>Shared journal of hooks that template instances run (instances are created before a test can hand them a list).</summary>
internal static class TemplateJournal
{
    /// <summary>
    /// Static, so entries outlive a single test. The `ContentFolder` constructor clears the list,
    /// and tests clear it again before a step whose hooks they want to see alone.
    /// </summary>
    public static List<string> Lines { get; } = [];
}

internal sealed class JournalingComponent : Component
{
    /// <summary>
    /// The "?" remains when no content sets the label, as with a component added from code, whose
    /// entries then read "?:Created".
    /// </summary>
    [SerializeField]
    private string m_label = "?";

    private void Note(string hook) => TemplateJournal.Lines.Add($"{m_label}:{hook}");

    protected override void OnCreated() => Note("Created");

    protected override void OnActivated() => Note("Activated");

    protected override void OnDeactivated() => Note("Deactivated");

    protected override void OnStarted() => Note("Started");
}

internal enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// Values are single bits so that names can be combined: a JSON list of "Fly" and "Swim" gives 1 |
/// 2 = 3.
/// </summary>
[Flags]
internal enum Abilities
{
    None = 0,
    Fly = 1,
    Swim = 2,
}

/// <summary>
/// Its fields are public and need no `[SerializeField]` to be read from content. A row that leaves
/// a key out keeps the initial value given here, such as a price of 0.
/// </summary>
[Serializable]
internal sealed class DataRow
{
    public string m_name = string.Empty;
    public int m_price;
    public List<int> m_levels = [];
}

internal struct Spring
{
    public float m_stiffness;
    public Vector2 m_anchor;
}

/// <summary>
/// Has one field for each kind of value the reader is tested with, from numbers and enums to
/// references, nested rows and assets. Two of them share an object on purpose in some tests:
/// `m_target` takes the object itself, `m_partner` a component on it.
/// </summary>
internal sealed class Mover : Component
{
    [SerializeField]
    private float m_speed = 1f;
    [SerializeField]
    private int m_count;
    [SerializeField]
    private SceneObject? m_target;
    [SerializeField]
    private Mover? m_partner;
    [SerializeField]
    private Transform? m_pivot;
    [SerializeField]
    private Color m_tint = Color.White;
    [SerializeField]
    private Mood m_mood;
    [SerializeField]
    private Abilities m_abilities;
    [SerializeField]
    private Vector3 m_offset;
    [SerializeField]
    private Quaternion m_turn = Quaternion.Identity;
    [SerializeField]
    private Rect m_area;
    [SerializeField]
    private List<int> m_steps = [];
    [SerializeField]
    private float[] m_weights = [];
    [SerializeField]
    private DataRow[] m_rows = [];
    [SerializeField]
    private Spring m_spring;
    [SerializeField]
    private string? m_title;
    [SerializeField]
    private Template? m_spawn;
    [SerializeField]
    private GameData? m_data;

    /// <summary>
    /// Carries no `[SerializeField]`, which makes it the counterexample: content may not set it,
    /// and a clone starts again at 0.
    /// </summary>
    private int m_runtimeCounter;

    public float Speed => m_speed;

    public int Count => m_count;

    public SceneObject? Target { get => m_target; set => m_target = value; }

    public Mover? Partner => m_partner;

    public Transform? Pivot => m_pivot;

    public Color Tint => m_tint;

    public Mood Mood => m_mood;

    public Abilities Abilities => m_abilities;

    public Vector3 Offset => m_offset;

    public Quaternion Turn => m_turn;

    public Rect Area => m_area;

    /// <summary>
    /// Returns the live list, not a copy, so a test can change one instance and check that another
    /// is unaffected.
    /// </summary>
    public List<int> Steps => m_steps;

    public float[] Weights => m_weights;

    public DataRow[] Rows => m_rows;

    public Spring Spring => m_spring;

    public string? Title => m_title;

    public Template? Spawn => m_spawn;

    public GameData? Data => m_data;

    public int RuntimeCounter { get => m_runtimeCounter; set => m_runtimeCounter = value; }

    public void SetSpeed(float speed) => m_speed = speed;
}

/// <summary>A button-like component whose click is wired in content.</summary>
internal sealed class Clicker : Component
{
    [SerializeField]
    private PersistentEvent m_onClick = new();
    [SerializeField]
    private PersistentEvent<bool> m_onToggle = new();

    public PersistentEvent OnClick => m_onClick;

    public PersistentEvent<bool> OnToggle => m_onToggle;
}

internal sealed class ClickCounter : Component
{
    /// <summary>
    /// The private setter is deliberate test data: content may still set the property by its own
    /// name.
    /// </summary>
    public int Clicks { get; private set; }

    public int LastAmount { get; private set; }

    public bool LastToggle { get; private set; }

    public string LastText { get; private set; } = string.Empty;

    /// <summary>
    /// Private, yet wired by name from content, which shows that persistent calls reach non-public
    /// methods.
    /// </summary>
    private void OnClicked() => Clicks++;

    /// <summary>
    /// Adds up instead of overwriting, so a call made twice would show as 10 instead of 5.
    /// </summary>
    public void Add(int amount) => LastAmount += amount;

    /// <summary>
    /// Turns null into visible text, so a stored null argument can be told apart from a call that
    /// never happened, which leaves the string empty.
    /// </summary>
    public void Say(string? text) => LastText = text ?? "(none)";

    public void Toggled(bool on) => LastToggle = on;
}

internal sealed class GameData : DataAsset
{
    [SerializeField]
    private int m_coins;
    [SerializeField]
    private Color[] m_colors = [];
    [SerializeField]
    private List<DataRow> m_skins = [];

    public int Coins => m_coins;

    public Color[] Colors => m_colors;

    public List<DataRow> Skins => m_skins;
}
