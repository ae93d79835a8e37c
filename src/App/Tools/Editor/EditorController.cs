/*
 * Turns pointer and key input into edits of an EditorSession and shows the result as a live
 * LevelPreview. OnFrame drives it: it rebuilds the preview when the session's version has moved
 * on, collects the buttons, then handles keys and pointer, and watches for a win outside Edit
 * mode. Press, Hold and Release share one Drag; a transform drag moves only the preview's objects
 * until Release writes the outcome to the session. In Record mode the same gestures collect
 * strokes instead. Setup must come first, and mode changes, saves and finished recordings are
 * requested from EditorHost, which runs them between frames.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.Tools.Editor;

/// <summary>
/// The editor in the window: builds the level (standing still, or running for play), turns the pointer and keys
/// into the session's operations and draws the panels and the field's guides over the level as the game draws it.
/// </summary>
internal sealed partial class EditorController : Component, IScreenOverlay
{
    /// <summary>Edge snapping pulls a block this far (world units) onto another block's edge.</summary>
    public const float EdgeSnapDistance = 0.15f;

    /// <summary>Enemies stand this deep in the ground they are snapped onto, so the ground probe finds it.</summary>
    public const float EnemySink = 0.05f;

    /// <summary>The pointer must move this far (reference pixels) before a press on a block drags it.</summary>
    public const float DragThreshold = 10f;

    /// <summary>A recorded drawing keeps a point each time the finger moved this far (world units).</summary>
    public const float RecordSpacing = 0.3f;

    private EditorSession? _session;
    private EditorHost? _host;
    /// <summary>
    /// Owned here: Rebuild destroys the old preview and puts a new one in its place, so transforms
    /// taken from it, such as those in _drag.Parts, are good only until the next rebuild.
    /// </summary>
    private LevelPreview? _preview;
    /// <summary>
    /// The session version the preview was built from. It is compared for inequality, so any change
    /// of version leads to a rebuild in Edit mode.
    /// </summary>
    private int _builtVersion = -1;
    private readonly List<EditorButton> _buttons = [];
    /// <summary>
    /// One instance reused for each gesture; Press resets it, and a Kind other than None holds back
    /// rebuilding.
    /// </summary>
    private readonly Drag _drag = new();
    /// <summary>
    /// While set and a trigger is selected, a press on an object links or unlinks it instead of
    /// selecting it.
    /// </summary>
    private bool _linkMode;
    private readonly List<RecordedStroke> _strokes = [];
    private RecordedStroke? _stroke;
    /// <summary>
    /// -1 until the win is seen, then the number of frames counted since in Record mode; in Play
    /// mode it stays at 0.
    /// </summary>
    private int _wonFrames = -1;
    private IReadOnlyList<HudZone> _zones = [];
    /// <summary>
    /// The title being typed. Null means no typing is going on, while an empty string means typing
    /// with nothing entered yet.
    /// </summary>
    private string? _title;

    public EditorMode Mode { get; private set; }

    public EditorSession Session => _session ?? throw new InvalidOperationException("The editor controller was not set up.");

    public LevelPreview? Preview => _preview;

    public int OverlayOrder => 100;

    /// <summary>Drawings kept so far in record mode.</summary>
    public IReadOnlyList<RecordedStroke> Strokes => _strokes;

    /// <summary>
    /// EditorHost adds the component first and calls this right after, once per runtime, so the
    /// mode stays fixed for the controller's life; another mode means another controller. The HUD
    /// zones are measured once here from the session's templates.
    /// </summary>
    public void Setup(EditorSession session, EditorHost host, EditorMode mode)
    {
        _session = session;
        _host = host;
        Mode = mode;
        _zones = HudZones.Measure(session.Templates);
    }

    /// <summary>
    /// Paired with OnDeactivated, so the overlay is registered while the component is active.
    /// </summary>
    protected override void OnActivated() => RenderSystem.Current.AddOverlay(this);

    protected override void OnDeactivated() => RenderSystem.Current.RemoveOverlay(this);

    protected override void OnDestruction() => _preview = null;

    protected override void OnFrame()
    {
        // The component exists before Setup hands it a session, and the Session property would
        // throw here.
        if (_session is null)
        {
            return;
        }

        // In Edit mode a rebuild waits until no drag is running, because the drag holds transforms
        // of the current preview. In Play and Record the level is built once and then left to run,
        // since a rebuild would restart it.
        if (_preview is null || (Mode == EditorMode.Edit && _builtVersion != Session.Version && _drag.Kind == DragKind.None))
        {
            Rebuild();
            // This sits inside the rebuild branch so that the warning is appended once for a new
            // version and not again on each frame.
            if (Mode == EditorMode.Edit && Session.Selected >= 0 && UnderHud(Session.Selected) is { } zone)
            {
                Session.Message = $"{Session.Message}; {Session.NameAt(Session.Selected)} lies under the HUD ({zone})";
            }
        }

        _preview?.PlaceCamera(FieldViewport);
        // Press searches _buttons, so the list has to be filled before the pointer is handled.
        CollectButtons();
        var input = EngineRuntime.Current.Input;
        HandleKeys(input);
        HandlePointer(input);
        if (Mode != EditorMode.Edit)
        {
            WatchPlay();
        }
    }

    /// <summary>The field's part of the screen, as a camera viewport.</summary>
    public static Rect FieldViewport => new(EditorLayout.Field.X / EditorLayout.Width, 0f, EditorLayout.Field.Width / EditorLayout.Width, 1f);

    /// <summary>
    /// Builds the whole level anew from the document instead of patching the old objects, which
    /// also discards whatever a drag did to them. Outside Edit mode the level is built playable and
    /// time runs at normal speed.
    /// </summary>
    private void Rebuild()
    {
        _preview?.Destroy();
        _preview = LevelPreview.Build(Session.Document, playable: Mode != EditorMode.Edit);
        _preview.PlaceCamera(FieldViewport);
        _builtVersion = Session.Version;
        // Standing still: no time passes, so nothing falls or moves; the frame hooks still pose skeletons and bows.
        EngineRuntime.Current.Time.TimeScale = Mode == EditorMode.Edit ? 0f : 1f;
    }

    private void HandleKeys(InputState input)
    {
        var control = input.GetKey(Key.LeftControl);
        // Typing takes the keyboard before the shortcuts, or a G in the title would also toggle
        // the grid, and Escape would clear the selection.
        if (_title is not null)
        {
            TypeTitle(input);
            return;
        }

        if (Mode != EditorMode.Edit)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                StopPlay();
            }

            return;
        }

        // The chain runs at most one action per frame. Control combinations come first, and plain
        // G checks that Control is up.
        if (control && input.GetKeyDown(Key.Z))
        {
            if (input.GetKey(Key.LeftShift))
            {
                Session.Redo();
            }
            else
            {
                Session.Undo();
            }
        }
        else if (control && input.GetKeyDown(Key.Y))
        {
            Session.Redo();
        }
        else if (control && input.GetKeyDown(Key.D))
        {
            Session.Duplicate(Session.Selected);
        }
        else if (control && input.GetKeyDown(Key.S))
        {
            _host?.RequestSave();
        }
        else if (input.GetKeyDown(Key.Backspace))
        {
            Session.Delete(Session.Selected);
        }
        else if (!control && input.GetKeyDown(Key.G))
        {
            Session.GridSnap = !Session.GridSnap;
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            Session.Selected = -1;
            _linkMode = false;
        }
        else if (Session.Selected >= 0 && Nudge(input) is { } step && step != Vector2.Zero)
        {
            // The step starts from the document's position, not the preview's. With the selection
            // at (2, 3), Right asks for (2 + GridStep, 3); opposite arrows pressed together cancel
            // to zero and are filtered out by the condition above.
            var position = LevelObjectJson.Position(Session.Document.ObjectAt(Session.Selected)).Xy();
            Session.MoveTo(Session.Selected, position + (step * EditorSession.GridStep));
        }
    }

    /// <summary>Typing into the level's title: letters (capitals with Shift), digits and spaces; Enter keeps it, Escape drops it.</summary>
    private void TypeTitle(InputState input)
    {
        var shift = input.GetKey(Key.LeftShift);
        // Relies on Key.A to Key.Z being consecutive: Key.C is 2 past Key.A, so it gives 'a' + 2 =
        // 'c', or 'C' with Shift. The digits below work the same way.
        for (var key = Key.A; key <= Key.Z; key++)
        {
            if (input.GetKeyDown(key))
            {
                _title += (char)((shift ? 'A' : 'a') + (key - Key.A));
            }
        }

        for (var key = Key.Digit0; key <= Key.Digit9; key++)
        {
            if (input.GetKeyDown(key))
            {
                _title += (char)('0' + (key - Key.Digit0));
            }
        }

        if (input.GetKeyDown(Key.Space))
        {
            _title += ' ';
        }

        // The length check matters because cutting the last character off an empty string would
        // throw.
        if (input.GetKeyDown(Key.Backspace) && _title!.Length > 0)
        {
            _title = _title[..^1];
        }

        if (input.GetKeyDown(Key.Enter))
        {
            var title = _title!.Trim();
            // Setting null ends typing whether or not the title is kept. A title of nothing but
            // spaces trims to empty, and the level keeps its old one.
            _title = null;
            if (title.Length > 0)
            {
                Session.SetTitle(title);
            }
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            _title = null;
        }
    }

    /// <summary>The arrow keys move the selection by one grid step.</summary>
    private static Vector2? Nudge(InputState input) => new Vector2(
        (input.GetKeyDown(Key.Right) ? 1f : 0f) - (input.GetKeyDown(Key.Left) ? 1f : 0f),
        (input.GetKeyDown(Key.Up) ? 1f : 0f) - (input.GetKeyDown(Key.Down) ? 1f : 0f));

    private void HandlePointer(InputState input)
    {
        var screen = input.PointerPosition;
        var reference = ToReference(screen);
        if (input.PointerPressed)
        {
            Press(screen, reference);
        }
        else if (input.PointerHeld)
        {
            Hold(screen);
        }

        // Tested apart from the press, so a press and release that arrive in the same frame still
        // make a complete click.
        if (input.PointerReleased)
        {
            Release(screen, reference);
        }
    }

    /// <summary>
    /// Decides what a gesture will be, in order of precedence: button, palette item, then the
    /// field. Within the field the selection's handles are tried before the objects, since the
    /// rotation knob lies outside the selection's box and could be over another block.
    /// </summary>
    private void Press(Vector2 screen, Vector2 reference)
    {
        _drag.Reset();
        _drag.PressScreen = screen;
        // Where buttons overlap, the one added last wins. A disabled button still takes the press,
        // so nothing beneath it reacts; Release checks whether it is enabled.
        if (_buttons.FindLast(button => button.Area.Contains(reference)) is { } button)
        {
            _drag.Kind = DragKind.Button;
            _drag.Button = button;
            return;
        }

        if (Mode == EditorMode.Edit && PaletteAt(reference) is { } item)
        {
            _drag.Kind = DragKind.Palette;
            _drag.Item = item;
            return;
        }

        // A press outside the field, or before there is a preview, ends here and leaves the
        // selection as it was.
        if (!EditorLayout.Field.Contains(reference) || _preview is null)
        {
            return;
        }

        var world = ToWorld(screen);
        if (Mode == EditorMode.Record)
        {
            StartStroke(world);
            return;
        }

        if (Mode != EditorMode.Edit)
        {
            return;
        }

        if (Session.Selected >= 0 && _preview.Bounds(Session.Selected) is { } bounds)
        {
            if (Near(screen, RotateHandle(bounds)))
            {
                BeginTransformDrag(DragKind.Rotate, world);
                return;
            }

            if (Near(screen, ScaleHandle(bounds)))
            {
                BeginTransformDrag(DragKind.Scale, world);
                return;
            }
        }

        var hit = HitTest(world);
        // The trigger stays selected and link mode stays on, so several obstacles can be linked
        // one after another. A press on empty ground changes nothing.
        if (_linkMode && SelectedKind == BlockKind.Trigger)
        {
            if (hit >= 0)
            {
                ToggleLink(hit);
            }

            return;
        }

        // A miss gives -1, which clears the selection.
        Session.Selected = hit;
        _linkMode = false;
        if (hit >= 0)
        {
            BeginTransformDrag(DragKind.Move, world);
        }
    }

    private void Hold(Vector2 screen)
    {
        if (Mode == EditorMode.Record)
        {
            ContinueStroke(ToWorld(screen));
            return;
        }

        // A press that stays put is a click: the block is selected, not nudged onto a neighbour's edge.
        _drag.Started |= Vector2.Distance(screen, _drag.PressScreen) >= DragThreshold * ScreenScale;
        // Started is set with |=, so once the threshold is crossed the block keeps following the
        // pointer, even back to where it was pressed.
        if (_drag.Started && _drag.Kind is DragKind.Move or DragKind.Rotate or DragKind.Scale && _preview is not null)
        {
            UpdateTransformDrag(ToWorld(screen));
        }

        _drag.Pointer = screen;
    }

    private void Release(Vector2 screen, Vector2 reference)
    {
        // Kind is copied and then cleared before the operation runs, which lets the next frame
        // rebuild the preview from the changed document.
        var kind = _drag.Kind;
        var changed = _drag.Changed;
        _drag.Kind = DragKind.None;
        switch (kind)
        {
            // Letting go outside the button cancels the press.
            case DragKind.Button when _drag.Button is { Enabled: true } button && button.Area.Contains(reference):
                button.OnPress();
                break;
            case DragKind.Palette when _drag.Item is { } item && EditorLayout.Field.Contains(reference):
                DropPaletteItem(item, ToWorld(screen));
                break;
            // The document is written once, at the end of the drag, however many frames it took. A
            // click that changed nothing makes no operation.
            case DragKind.Move when changed:
                Session.MoveTo(_drag.Index, _drag.Position);
                break;
            case DragKind.Rotate when changed:
                Session.RotateTo(_drag.Index, _drag.Rotation);
                break;
            case DragKind.Scale when changed:
                Session.ScaleTo(_drag.Index, _drag.Scale);
                break;
        }

        if (Mode == EditorMode.Record)
        {
            EndStroke(ToWorld(screen));
        }
    }

    /// <summary>
    /// The hit test uses the exact drop point, while the placed position is the snapped one.
    /// </summary>
    private void DropPaletteItem(PaletteItem item, Vector2 world)
    {
        var position = Session.Snap(world);
        if (!item.IsHeadZone)
        {
            Session.Place(item, position);
            return;
        }

        // A head zone goes onto the enemy it is dropped on, where it was dropped.
        var hit = HitTest(world);
        if (hit < 0 || Session.KindAt(hit) != BlockKind.Enemy || _preview?.ObjectAt(hit) is not { } enemy)
        {
            Session.Message = "Drop the head zone onto an enemy";
            return;
        }

        // The head's position is kept relative to its enemy. For an unrotated, unscaled enemy at
        // (5, 2), a drop at (5, 3) is stored as (0, 1).
        var local = enemy.Transform.InverseTransformPoint(new Vector3(position, 0f));
        Session.SetLocalPosition(hit, "Head", new Vector2(local.X, local.Y), "Head zone of");
        Session.Selected = hit;
    }

    /// <summary>The topmost selectable object under a world point (the smallest box wins among overlapping ones), or -1.</summary>
    public int HitTest(Vector2 world)
    {
        if (_preview is null)
        {
            return -1;
        }

        var best = -1;
        var bestArea = float.MaxValue;
        // Runs from the last object to the first and replaces the best only for a strictly smaller
        // area, so of two equal boxes the later object wins. A 1 by 1 crate (area 1) in front of
        // or behind a 4 by 2 block (area 8) is the one picked. Fixtures and objects without bounds
        // can't be hit.
        for (var i = Session.Document.Objects.Count - 1; i >= 0; i--)
        {
            if (Session.KindAt(i) == BlockKind.Fixture || _preview.Bounds(i) is not { } bounds || !bounds.Contains(world))
            {
                continue;
            }

            var area = bounds.Width * bounds.Height;
            if (area < bestArea)
            {
                best = i;
                bestArea = area;
            }
        }

        return best;
    }

    /// <summary>
    /// Null when nothing is selected or the index lies past the end of the object list.
    /// </summary>
    private BlockKind? SelectedKind => Session.Selected >= 0 && Session.Selected < Session.Document.Objects.Count ? Session.KindAt(Session.Selected) : null;

    /// <summary>
    /// Records where everything stood at the press, so that each update is worked out from the
    /// start and not from the previous frame, and rounding can't add up. Needs a preview and a
    /// valid selection. The index is stored, so Release writes to the object that was pressed.
    /// </summary>
    private void BeginTransformDrag(DragKind kind, Vector2 world)
    {
        var index = Session.Selected;
        var obj = Session.Document.ObjectAt(index);
        _drag.Kind = kind;
        _drag.Index = index;
        _drag.StartWorld = world;
        _drag.StartPosition = LevelObjectJson.Position(obj).Xy();
        _drag.StartRotation = LevelObjectJson.RotationZ(obj);
        var scale = LevelObjectJson.Scale(obj);
        _drag.StartScale = new Vector2(scale.X, scale.Y);
        _drag.Position = _drag.StartPosition;
        _drag.Rotation = _drag.StartRotation;
        _drag.Scale = _drag.StartScale;
        _drag.StartBounds = _preview!.Bounds(index);
        // Rotation and scaling are measured around the live object's world position; the
        // document's position serves when there is no live object.
        _drag.Pivot = _preview.ObjectAt(index) is { } live ? live.Transform.Position.Xy() : _drag.StartPosition;
        _drag.Parts.Clear();
        foreach (var part in _preview.PartsOf(index))
        {
            _drag.Parts.Add((part, part.Position, part.Rotation, part.LocalScale));
        }

        _drag.Others.Clear();
        if (kind == DragKind.Move)
        {
            // The other blocks' boxes are collected once, for moves alone, because they stand
            // still during the drag. Fixtures are left out, so blocks don't snap to them.
            for (var i = 0; i < Session.Document.Objects.Count; i++)
            {
                if (i != index && Session.KindAt(i) != BlockKind.Fixture && _preview.Bounds(i) is { } other)
                {
                    _drag.Others.Add(other);
                }
            }

            _drag.IsEnemy = Session.KindAt(index) == BlockKind.Enemy;
        }
    }

    private void UpdateTransformDrag(Vector2 world)
    {
        switch (_drag.Kind)
        {
            case DragKind.Move:
                var position = Session.Snap(_drag.StartPosition + (world - _drag.StartWorld));
                // Edge snapping comes after the grid and works from the snapped position, so a
                // nearby edge can pull the block off the grid.
                position += EdgeSnap(position - _drag.StartPosition);
                _drag.Position = position;
                var delta = position - _drag.StartPosition;
                foreach (var (transform, origin, _, _) in _drag.Parts)
                {
                    transform.Position = origin + new Vector3(delta, 0f);
                }

                break;
            case DragKind.Rotate:
                var from = _drag.StartWorld - _drag.Pivot;
                var to = world - _drag.Pivot;
                // The turn is the difference between the pointer's angles around the pivot, in
                // degrees: from (1, 0) to (0, 1) is 90 - 0 = 90. It is added to the start rotation
                // before snapping to the step.
                var turn = (MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * 180f / MathF.PI;
                _drag.Rotation = Session.Snap(_drag.StartRotation + turn, EditorSession.RotationStep);
                var (main, _, rotation, _) = _drag.Parts[0];
                main.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (_drag.Rotation - _drag.StartRotation) * MathF.PI / 180f) * rotation;
                break;
            case DragKind.Scale:
                var start = _drag.StartWorld - _drag.Pivot;
                var now = world - _drag.Pivot;
                // Each axis scales by how far the pointer is from the pivot compared with the
                // press: from (1, 0.5) to (1.5, 0.5) gives (1.5, 1). An axis pressed within 0.05
                // of the pivot keeps 1, since dividing by so small a distance would make the size
                // leap.
                var ratio = new Vector2(
                    MathF.Abs(start.X) > 0.05f ? now.X / start.X : 1f,
                    MathF.Abs(start.Y) > 0.05f ? now.Y / start.Y : 1f);
                // A pointer that crosses the pivot turns a positive scale negative; the lower
                // bound of 0.1 stops the block from flipping or vanishing.
                var scale = Vector2.Max(_drag.StartScale * ratio, new Vector2(0.1f));
                _drag.Scale = new Vector2(Session.Snap(scale.X, EditorSession.ScaleStep), Session.Snap(scale.Y, EditorSession.ScaleStep));
                var (target, _, _, localScale) = _drag.Parts[0];
                // The live object's own scale is multiplied by the change, new over old, because
                // it need not equal the document's. The floor of 0.01 avoids dividing by zero.
                target.LocalScale = new Vector3(_drag.Scale / Vector2.Max(_drag.StartScale, new Vector2(0.01f)) * new Vector2(localScale.X, localScale.Y), localScale.Z);
                break;
        }
    }

    /// <summary>How far to shift a moved block so that one of its edges meets a nearby edge of another block.</summary>
    private Vector2 EdgeSnap(Vector2 delta)
    {
        if (!Session.EdgeSnap || _drag.StartBounds is not { } start)
        {
            return Vector2.Zero;
        }

        var moved = new Rect(start.X + delta.X, start.Y + delta.Y, start.Width, start.Height);
        // Both start at the snap distance, so just gaps below 0.15 count, and the smallest wins on
        // each axis separately. A block spanning X 1.0 to 2.0 beside one starting at 2.1 has a gap
        // of 0.1 and shifts right by 0.1.
        var bestX = EdgeSnapDistance;
        var bestY = EdgeSnapDistance;
        var shift = Vector2.Zero;
        foreach (var other in _drag.Others)
        {
            // Side by side or flush, only when the boxes overlap on the other axis (or nearly).
            if (moved.YMax > other.Y - 0.5f && moved.Y < other.YMax + 0.5f)
            {
                Consider(other.X - moved.XMax, ref bestX, ref shift.X);
                Consider(other.XMax - moved.X, ref bestX, ref shift.X);
                Consider(other.X - moved.X, ref bestX, ref shift.X);
                Consider(other.XMax - moved.XMax, ref bestX, ref shift.X);
            }

            if (moved.XMax > other.X - 0.5f && moved.X < other.XMax + 0.5f)
            {
                // The gap is compared before the sink is taken off. An enemy whose bottom is at
                // 1.08 over a top at 1.0 has a gap of -0.08 and shifts by -0.13, ending at 0.95.
                var onTop = other.YMax - moved.Y;
                if (MathF.Abs(onTop) < bestY)
                {
                    bestY = MathF.Abs(onTop);
                    shift.Y = onTop - (_drag.IsEnemy ? EnemySink : 0f);
                }

                Consider(other.Y - moved.YMax, ref bestY, ref shift.Y);
            }
        }

        return shift;
    }

    private static void Consider(float gap, ref float best, ref float shift)
    {
        if (MathF.Abs(gap) < best)
        {
            best = MathF.Abs(gap);
            shift = gap;
        }
    }

    /// <summary>
    /// Trigger and obstacle are linked by carrying the same positive group number; 0 on the
    /// obstacle means no link.
    /// </summary>
    private void ToggleLink(int index)
    {
        var trigger = Session.Selected;
        if (_preview?.ObjectAt(trigger)?.GetComponent<MoveObstacleTrigger>() is not { } zone || _preview.ObjectAt(index) is not { } target)
        {
            return;
        }

        if (target.GetComponentInChildren<Obstacle>(includeInactive: true) is not { } obstacle)
        {
            Session.Message = $"{Session.NameAt(index)} is no obstacle; a trigger moves crates, barrels, trapdoors and ropes' loads";
            return;
        }

        var group = zone.m_obstacleIndex;
        // A trigger without a group gets a new one first. If NextGroup gives 3, the trigger and
        // then the obstacle are set to 3; pressing the obstacle again sets it back to 0. An
        // obstacle in another group moves to this one.
        if (group <= 0)
        {
            Session.SetNumber(trigger, string.Empty, "MoveObstacleTrigger", "m_obstacleIndex", group = Session.NextGroup(), "Group of");
        }

        var path = PathBelow(target.Transform, obstacle.Transform);
        var linked = obstacle.m_index == group;
        Session.SetNumber(index, path, "Obstacle", "m_index", linked ? 0 : group, linked ? "Unlink" : "Link");
    }

    /// <summary>The path of names from <paramref name="root"/> down to <paramref name="target"/> ("" for the root itself).</summary>
    private static string PathBelow(Transform root, Transform target)
    {
        var names = new List<string>();
        // Climbs from the target to the root, so names are inserted at the front: a Crate under a
        // Rope under the root gives "Rope/Crate".
        for (var current = target; current is not null && current != root; current = current.Parent)
        {
            names.Insert(0, current.SceneObject.Name);
        }

        return string.Join('/', names);
    }

    private void WatchPlay()
    {
        if (LevelManager.Instance is not { FinishConditionDone: true })
        {
            return;
        }

        if (_wonFrames < 0)
        {
            _wonFrames = 0;
            Session.Message = Mode == EditorMode.Record ? "Won: recording the solution" : "Won";
        }

        // Recording ends a moment after the win, once the last drawing is over.
        if (Mode == EditorMode.Record && ++_wonFrames == 30)
        {
            _host?.RequestFinishRecording([.. _strokes]);
        }
    }

    /// <summary>
    /// Stopping a recording that has finished strokes keeps them as the solution, even without a
    /// win; otherwise the editor goes back to Edit mode.
    /// </summary>
    private void StopPlay()
    {
        if (Mode == EditorMode.Record && _strokes.Count > 0)
        {
            _host?.RequestFinishRecording([.. _strokes]);
        }
        else
        {
            _host?.RequestMode(EditorMode.Edit);
        }
    }

    private void StartStroke(Vector2 world)
    {
        _stroke = null;
        if (LevelManager.Instance is not { } manager)
        {
            return;
        }

        Car? nearest = null;
        // Doubles as the reach and the best distance so far: a bow must be closer than 1.2 world
        // units, and each match narrows it. With bows at 0.9 and 0.5 the second is taken.
        var distance = 1.2f;
        foreach (var car in manager.Cars)
        {
            if (car.CarResetter is { } bow && Vector2.Distance(bow.ArrowPos.Xy(), world) is var d && d < distance)
            {
                nearest = car;
                distance = d;
            }
        }

        if (nearest is not null)
        {
            // The stroke starts at the arrow's position, not where the finger landed.
            _stroke = new RecordedStroke(nearest.Name, nearest.CarResetter!.ArrowPos.Xy());
        }
    }

    private void ContinueStroke(Vector2 world)
    {
        if (_stroke is not null && Vector2.Distance(_stroke.Last, world) >= RecordSpacing)
        {
            _stroke.Points.Add(world);
        }
    }

    private void EndStroke(Vector2 world)
    {
        if (_stroke is null)
        {
            return;
        }

        // Adds the end of the drawing, which the 0.3 spacing may have skipped. A stroke left
        // without points, such as a tap on the bow, is dropped.
        if (Vector2.Distance(_stroke.Last, world) > 0.05f)
        {
            _stroke.Points.Add(world);
        }

        if (_stroke.Points.Count > 0)
        {
            _strokes.Add(_stroke);
            Session.Message = $"Recorded drawing {_strokes.Count} ({_stroke.Arrow})";
        }

        _stroke = null;
    }

    private static PaletteItem? PaletteAt(Vector2 reference)
    {
        for (var i = 0; i < PaletteItem.All.Count; i++)
        {
            if (EditorLayout.PaletteButton(i).Contains(reference))
            {
                return PaletteItem.All[i];
            }
        }

        return null;
    }

    private static Vector2 ToReference(Vector2 screen)
    {
        var runtime = EngineRuntime.Current;
        // The lower bound of 1 avoids dividing by zero when the screen has no size.
        return new Vector2(screen.X * EditorLayout.Width / Math.Max(1, runtime.ScreenWidth), screen.Y * EditorLayout.Height / Math.Max(1, runtime.ScreenHeight));
    }

    public Vector2 ToWorld(Vector2 screen)
    {
        if (_preview?.Camera is not { } camera)
        {
            return Vector2.Zero;
        }

        // Level objects lie around Z = 0 and the camera at negative Z, so a camera at -10 needs a
        // depth of 10 for the point to land on that plane.
        var distance = -camera.Transform.Position.Z;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, distance));
        return new Vector2(world.X, world.Y);
    }

    public Vector2 ToScreen(Vector2 world)
    {
        if (_preview?.Camera is not { } camera)
        {
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Converts reference pixels to screen pixels by height: at half the reference height, the
    /// 30-pixel reach of a handle becomes 15.
    /// </summary>
    private static float ScreenScale => EngineRuntime.Current.ScreenHeight / EditorLayout.Height;

    private static bool Near(Vector2 screen, Vector2 handle) => Vector2.Distance(screen, handle) <= 30f * ScreenScale;

    /// <summary>The rotation handle: a knob above the selection's box (screen pixels).</summary>
    private Vector2 RotateHandle(Rect bounds) => ToScreen(new Vector2(bounds.Center.X, bounds.YMax)) + new Vector2(0f, 60f * ScreenScale);

    /// <summary>The scale handle: the top-right corner of the selection's box (screen pixels).</summary>
    private Vector2 ScaleHandle(Rect bounds) => ToScreen(bounds.Max);
}
