/*
 * Works out which buttons and property lines the editor offers for the current mode and selection.
 * CollectButtons empties _buttons, adds those of the mode, has CollectRows refill _rows, and then
 * turns each row's Minus and Plus actions into small buttons beside it. The actions capture values
 * read while the lists are built, so the lists must be built again after a change or a press would
 * start from the old value. Edits go through the session, while changes of mode, verifying and
 * saving are requested from _host.
 */
using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;

namespace Fletch.Tools.Editor;

/// <summary>The editor's buttons and the properties of the selection.</summary>
internal sealed partial class EditorController
{
    /// <summary>The easy wins a level may be meant to fall to, as the probe names them (a tutorial teaches the straight shot).</summary>
    private static readonly string[][] s_probeChoices =
    [
        [], ["StraightShot"], ["TargetLine"], ["StraightShot", "TargetLine"], ["StraightShot", "Combination"], ["Combination"], ["SolutionStroke"],
    ];

    /// <summary>
    /// The position in this list is also the row's place on the panel.
    /// </summary>
    private readonly List<PropertyRow> _rows = [];

    /// <summary>The properties panel's lines as shown this frame.</summary>
    public IReadOnlyList<PropertyRow> Rows => _rows;

    /// <summary>
    /// This is the live list, which the next CollectButtons empties and refills.
    /// </summary>
    public IReadOnlyList<EditorButton> Buttons => _buttons;

    private void CollectButtons()
    {
        _buttons.Clear();
        if (Mode == EditorMode.Edit)
        {
            // The actions below hold on to this session, not to whatever Session returns when a
            // button is pressed.
            var session = Session;
            var selected = session.Selected >= 0;
            string[] tools = ["Grid", "Edges", "Undo", "Redo", "Duplicate", "Delete"];
            // The last argument is the setting as it is now; a press flips the setting, and the
            // button shows it once the lists are rebuilt.
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(0), tools[0], () => session.GridSnap = !session.GridSnap, session.GridSnap));
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(1), tools[1], () => session.EdgeSnap = !session.EdgeSnap, session.EdgeSnap));
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(2), tools[2], () => session.Undo(), Enabled: session.History.CanUndo));
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(3), tools[3], () => session.Redo(), Enabled: session.History.CanRedo));
            // Whether the button is enabled is settled now, but the index to copy is read at the
            // press.
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(4), tools[4], () => session.Duplicate(session.Selected), Enabled: selected));
            _buttons.Add(new EditorButton(EditorLayout.ToolButton(5), tools[5], () => session.Delete(session.Selected), Enabled: selected));
            // Without a host these four presses do nothing.
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(0), "Play", () => _host?.RequestMode(EditorMode.Play)));
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(1), "Record", () => _host?.RequestMode(EditorMode.Record)));
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(2), "Verify", () => _host?.RequestVerify()));
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(3), session.IsDirty ? "Save *" : "Save", () => _host?.RequestSave()));
        }
        else
        {
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(0), "Stop", StopPlay));
            // The strokes are cleared before the same mode is requested again, so a restarted
            // recording does not keep drawings from the abandoned attempt.
            _buttons.Add(new EditorButton(EditorLayout.ActionButton(1), "Restart", () => { _strokes.Clear(); _host?.RequestMode(Mode); }));
            if (Mode == EditorMode.Record)
            {
                // The spread hands over a copy made at the press, so clearing _strokes later
                // cannot empty what the host received.
                _buttons.Add(new EditorButton(EditorLayout.ActionButton(2), "Keep", () => _host?.RequestFinishRecording([.. _strokes]), Enabled: _strokes.Count > 0));
            }
        }

        // The rows have to be collected before the loop, which reads them. A row without an action
        // on one side gets no button there.
        CollectRows();
        for (var row = 0; row < _rows.Count; row++)
        {
            if (_rows[row].Minus is { } minus)
            {
                _buttons.Add(new EditorButton(EditorLayout.RowButton(row, 0), _rows[row].MinusLabel, minus));
            }

            if (_rows[row].Plus is { } plus)
            {
                _buttons.Add(new EditorButton(EditorLayout.RowButton(row, 1), _rows[row].PlusLabel, plus));
            }
        }
    }

    private void CollectRows()
    {
        _rows.Clear();
        var session = Session;
        // Outside Edit mode the panel shows only these two notes, whatever is selected.
        if (Mode != EditorMode.Edit)
        {
            _rows.Add(new PropertyRow(Mode == EditorMode.Record ? $"Recording: {_strokes.Count} drawing(s)" : "Playing"));
            _rows.Add(new PropertyRow(Mode == EditorMode.Record ? "Draw from each bow; Stop keeps them" : "Escape or Stop returns"));
            return;
        }

        var index = session.Selected;
        // The level's own rows appear when nothing is selected, but also when the index lies past
        // the end or the preview holds no object for it, since the rows further down read the live
        // object.
        if (index < 0 || index >= session.Document.Objects.Count || _preview?.ObjectAt(index) is not { } live)
        {
            // A null _title means the title is not being edited. Edit sets it to an empty string,
            // so typing starts from nothing; the underscore then stands as a cursor and the button
            // is gone.
            _rows.Add(_title is null
                ? new PropertyRow("Title: " + session.Title, null, () => _title = string.Empty, PlusLabel: "Edit")
                : new PropertyRow("Title: " + _title + "_ (Enter)"));
            _rows.Add(new PropertyRow($"{session.Document.Objects.Count} objects, {SolutionStrokes()} drawing(s)"));
            var allows = session.ProbeAllows;
            // The order of the names counts in this comparison, and a set that is not in the table
            // gives -1. The steps allow for that: from -1, "<" goes to the last choice and ">" to
            // the first. Among the seven choices, "<" from 0 wraps to 6 and ">" from 6 wraps to 0.
            var choice = Array.FindIndex(s_probeChoices, kinds => kinds.SequenceEqual(allows));
            _rows.Add(new PropertyRow(
                "Meant to fall to: " + (allows.Count == 0 ? "nothing" : string.Join(", ", allows)),
                () => session.SetProbeAllows(s_probeChoices[choice <= 0 ? s_probeChoices.Length - 1 : choice - 1]),
                () => session.SetProbeAllows(s_probeChoices[(choice + 1) % s_probeChoices.Length]),
                "<",
                ">"));
            if (session.Document.IsNew)
            {
                // A bucket that does not exist counts as empty, which leaves a single place.
                var count = GameDataBuckets.Read(session.ContentDirectory).Buckets.ElementAtOrDefault(session.Bucket)?.Count ?? 0;
                // The position is stored from 0 and shown from 1. It may equal the count, meaning
                // after the last: a bucket of 20 offers places 1 to 21.
                _rows.Add(new PropertyRow(
                    $"Bucket {session.Bucket}: place {session.BucketPosition + 1} of {count + 1}",
                    () => session.BucketPosition = Math.Max(0, session.BucketPosition - 1),
                    () => session.BucketPosition = Math.Min(count, session.BucketPosition + 1)));
            }

            return;
        }

        // Name, place, turn and scale are read from the document's JSON, whereas the component
        // values in the rows below come from the live preview object. Edits name the component and
        // field to set in the document.
        var obj = session.Document.ObjectAt(index);
        var kind = session.KindAt(index);
        var position = LevelObjectJson.Position(obj);
        var scale = LevelObjectJson.Scale(obj);
        _rows.Add(new PropertyRow($"{LevelObjectJson.Name(obj)} ({kind})"));
        _rows.Add(new PropertyRow(Format($"x {position.X:0.##}  y {position.Y:0.##}")));
        _rows.Add(new PropertyRow(Format($"turn {LevelObjectJson.RotationZ(obj):0.#}  scale {scale.X:0.##} x {scale.Y:0.##}")));

        switch (kind)
        {
            case BlockKind.Archer:
            case BlockKind.Enemy:
                var colour = session.Factory.ColourOf(obj);
                // Team colours run from 1 to TeamColours.Count and wrap at both ends, so 0 cannot
                // be chosen here.
                _rows.Add(new PropertyRow(
                    "Colour: " + TeamColours.DisplayName(colour),
                    () => session.SetColour(index, colour <= 1 ? TeamColours.Count : colour - 1),
                    () => session.SetColour(index, colour >= TeamColours.Count ? 1 : colour + 1),
                    "<",
                    ">"));
                if (kind == BlockKind.Enemy && live.Transform.Find("Head")?.SceneObject.GetComponent<CircleCollider2D>() is { } head)
                {
                    AddNumberRow("Head zone radius", head.Radius, 0.05f, 0.1f, index, "Head", "CircleCollider2D", "Radius");
                }

                break;
            case BlockKind.Crate:
            case BlockKind.Barrel:
            case BlockKind.Trapdoor:
                // An empty path means the components sit on the object itself.
                AddObstacleRows(index, live, string.Empty);
                break;
            case BlockKind.Rope:
                // The rope and its load may sit on children, so each is searched for, inactive
                // ones included, and its path below the object is passed on so that the edit
                // reaches the right child.
                if (live.GetComponentInChildren<Rope2D>(includeInactive: true) is { } rope)
                {
                    AddNumberRow("Rope length", rope.Length, 0.2f, 0.4f, index, PathBelow(live.Transform, rope.Transform), "Rope2D", "Length");
                }

                if (live.GetComponentInChildren<Obstacle>(includeInactive: true) is { } load)
                {
                    AddObstacleRows(index, live, PathBelow(live.Transform, load.Transform));
                }

                break;
            case BlockKind.Trigger:
                if (live.GetComponent<MoveObstacleTrigger>() is { } trigger)
                {
                    var group = trigger.m_obstacleIndex;
                    // Lowering the group to 0 unlinks the trigger, since LinkedObstacles finds
                    // nothing for 0.
                    AddNumberRow("Group", group, 1f, 0f, index, string.Empty, "MoveObstacleTrigger", "m_obstacleIndex");
                    _rows.Add(new PropertyRow("Link: " + (_linkMode ? "on, click obstacles" : "off"), null, () => _linkMode = !_linkMode, PlusLabel: "Link"));
                    _rows.Add(new PropertyRow("Moves: " + string.Join(", ", LinkedObstacles(group).Select(session.NameAt).DefaultIfEmpty("nothing"))));
                    // Unlike a block's colour, this cycle includes 0: "<" from 0 goes to
                    // TeamColours.Count and ">" from there returns to 0. A negative value is shown
                    // as 0.
                    var accepts = trigger.m_carIndex;
                    _rows.Add(new PropertyRow(
                        "Arrows: " + TeamColours.DisplayName(Math.Max(0, accepts)),
                        () => session.SetNumber(index, string.Empty, "MoveObstacleTrigger", "m_carIndex", accepts <= 0 ? TeamColours.Count : accepts - 1, "Arrows of"),
                        () => session.SetNumber(index, string.Empty, "MoveObstacleTrigger", "m_carIndex", accepts >= TeamColours.Count ? 0 : accepts + 1, "Arrows of"),
                        "<",
                        ">"));
                }

                break;
        }

        if (UnderHud(index) is { } zone)
        {
            _rows.Add(new PropertyRow($"! under the HUD: {zone}"));
        }
    }

    /// <summary>The HUD area a block reaches into, or null (the ground and walls may run under it).</summary>
    private string? UnderHud(int index)
    {
        var kind = Session.KindAt(index);
        // The kinds that may run under the HUD are ruled out first; without bounds or a camera
        // there is nothing to measure, so no warning is given either.
        if (kind is BlockKind.Ground or BlockKind.Wall or BlockKind.Decoration or BlockKind.Other || _preview?.Bounds(index) is not { } bounds || _preview.Camera is not { } camera)
        {
            return null;
        }

        // World units to the HUD's reference screen, through the level camera (which shows its orthographic size
        // above and below its centre).
        var pixels = HudZones.ReferenceHeight / (2f * camera.OrthographicSize);
        var centre = camera.Transform.Position;
        // Distances from the camera's centre are scaled, then moved by half the reference size,
        // because the HUD's areas are measured from a corner. With an orthographic size of 5 the
        // reference height covers 10 world units, so a block 5 units above the centre lies at the
        // top edge.
        var box = new Rect(
            ((bounds.X - centre.X) * pixels) + (HudZones.ReferenceWidth / 2f),
            ((bounds.Y - centre.Y) * pixels) + (HudZones.ReferenceHeight / 2f),
            bounds.Width * pixels,
            bounds.Height * pixels);
        // Only the first overlapping area is named, and ExtraReset never counts.
        return _zones.FirstOrDefault(zone => zone.Name != "ExtraReset" && zone.Area.Overlaps(box))?.Label;
    }

    private void AddObstacleRows(int index, SceneObject live, string path)
    {
        // A path that leads nowhere gives null, and both groups of rows below are then left out.
        var target = path.Length == 0 ? live : live.Transform.Find(path)?.SceneObject;
        if (target?.GetComponent<Rigidbody2D>() is { } body)
        {
            AddNumberRow(path.Length == 0 ? "Mass" : "Load mass", body.Mass, 0.25f, 0.25f, index, path, "Rigidbody2D", "Mass");
        }

        if (target?.GetComponent<Obstacle>() is { } obstacle)
        {
            // This number is what a trigger's group is matched against, so changing it links or
            // unlinks the obstacle.
            AddNumberRow("Group", obstacle.m_index, 1f, 0f, index, path, "Obstacle", "m_index");
            if (obstacle.m_isExplosive)
            {
                AddNumberRow("Blast radius", obstacle.m_explosionRadius, 0.25f, 0.5f, index, path, "Obstacle", "m_explosionRadius");
            }
        }
    }

    /// <summary>
    /// Adds a row whose buttons move the value to a multiple of the step, even if it was between
    /// two: 1.1 with a step of 0.25 goes up to 1.25 and down to 0.75. Only the way down is held at
    /// the minimum. A step of 1 or more marks a whole number, shown without decimals.
    /// </summary>
    private void AddNumberRow(string label, float value, float step, float minimum, int index, string path, string type, string field)
    {
        var session = Session;
        var whole = step >= 1f;
        var text = whole ? ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture) : value.ToString("0.00", CultureInfo.InvariantCulture);
        _rows.Add(new PropertyRow(
            $"{label} {text}",
            () => session.SetNumber(index, path, type, field, MathF.Max(minimum, MathF.Round((value - step) / step) * step), label),
            () => session.SetNumber(index, path, type, field, MathF.Round((value + step) / step) * step, label)));
    }

    /// <summary>The objects holding an obstacle of the group (a rope counts for its load).</summary>
    public IEnumerable<int> LinkedObstacles(int group)
    {
        // Group 0 or below stands for no link, so obstacles that carry 0 are not treated as a
        // group of their own.
        if (_preview is null || group <= 0)
        {
            yield break;
        }

        var obstacles = new List<Obstacle>();
        for (var i = 0; i < Session.Document.Objects.Count; i++)
        {
            if (_preview.ObjectAt(i) is { } obj)
            {
                obj.GetComponentsInChildren(obstacles, includeInactive: true);
                // An object is yielded once, however many of its obstacles belong to the group.
                if (obstacles.Exists(o => o.m_index == group))
                {
                    yield return i;
                }
            }
        }
    }

    /// <summary>
    /// A solution whose strokes are missing or not an array counts as 0 drawings.
    /// </summary>
    private int SolutionStrokes() => (Session.Document.Solution["m_strokes"] as System.Text.Json.Nodes.JsonArray)?.Count ?? 0;

    /// <summary>
    /// Taking a FormattableString puts off the formatting until here, so numbers get a decimal
    /// point whatever the system's language.
    /// </summary>
    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
