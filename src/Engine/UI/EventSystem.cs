using System.Numerics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.UI;

/// <summary>
/// Routes the primary pointer to canvas UI right after input is read: the top-most raycast target under the pointer
/// (highest canvas sorting order first, then the graphic drawn last) receives down, up and click; drags go to the
/// nearest object up the hierarchy that handles them, so a button inside a scroll list lets the list scroll.
/// Once a press turns into a drag of another object, the press gets its up event and no click follows.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _canvasOrder = [];
    private readonly List<RaycastResult> _hits = [];
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _hoverScratch = [];
    private readonly List<Component> _handlerScratch = [];
    private bool _hasPosition;
    private int _overUiFrame = -1;
    private bool _overUi;

    /// <summary>The event system of the current runtime (created on first use).</summary>
    public static EventSystem Current => EngineRuntime.Current.GetOrAddSystem(static () => new EventSystem());

    /// <summary>Before other after-input systems, so gameplay can ask <see cref="IsPointerOverUI()"/>.</summary>
    public int Order => -100;

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Off stops all pointer routing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The primary pointer's event data, reused for every event.</summary>
    public PointerEventData PointerData { get; } = new();

    /// <summary>The selectable last pressed (it shows its selected colours), or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>Whether the primary pointer is over a raycast target of any canvas this frame.</summary>
    public static bool IsPointerOverUI() => Current.IsPointerOverUIThisFrame();

    public bool IsPointerOverUIThisFrame()
    {
        var frame = Time.FrameCount;
        if (_overUiFrame != frame)
        {
            _overUiFrame = frame;
            _overUi = RaycastTopMost(EngineRuntime.Current.Input.PointerPosition) is not null;
        }

        return _overUi;
    }

    /// <summary>Whether a screen point is over a raycast target.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastTopMost(screenPosition) is not null;

    public void SetSelected(SceneObject? selected) => CurrentSelected = selected;

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        SortCanvases();
        var canvasStart = 0;
        foreach (var canvas in _canvasOrder)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.SceneObject.RectTransform is null)
            {
                continue;
            }

            canvas.Raycast(screenPosition, results);

            // Within a canvas, later draw order is on top.
            results.Reverse(canvasStart, results.Count - canvasStart);
            canvasStart = results.Count;
        }
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public RaycastResult? RaycastTopMost(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _hits);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    /// <summary>The object that handles <typeparamref name="T"/> for <paramref name="start"/>: itself or the nearest ancestor.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is T && component.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    public void OnAfterInput()
    {
        if (!Enabled)
        {
            return;
        }

        var input = EngineRuntime.Current.Input;
        var position = input.PointerPosition;
        var pointer = PointerData;
        pointer.Delta = _hasPosition ? position - pointer.Position : Vector2.Zero;
        pointer.Position = position;
        _hasPosition = true;

        var top = RaycastTopMost(position);
        var topObject = top?.SceneObject;
        _overUiFrame = Time.FrameCount;
        _overUi = topObject is not null;
        pointer.PointerEnter = topObject;
        UpdateHover(topObject);

        pointer.ScrollDelta = new Vector2(0f, input.ScrollDelta);
        if (input.ScrollDelta != 0f && GetEventHandler<IScrollHandler>(topObject) is { } scrolled)
        {
            Execute<IScrollHandler>(scrolled, static (h, d) => h.OnScroll(d));
        }

        if (input.PointerPressed)
        {
            Press(topObject);
        }
        else if (input.PointerHeld)
        {
            Move();
        }

        if (input.PointerReleased)
        {
            Release(topObject);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private void Press(SceneObject? target)
    {
        var pointer = PointerData;
        pointer.PressPosition = pointer.Position;
        pointer.PressTime = Time.UnscaledTime;
        pointer.PointerPressRaycast = target;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.Delta = Vector2.Zero;

        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d))
            ?? GetEventHandler<IPointerClickHandler>(target);
        pointer.PointerPress = pressed;

        var selectable = GetEventHandler<Selectable>(target);
        if (!ReferenceEquals(selectable, CurrentSelected))
        {
            CurrentSelected = selectable;
        }

        pointer.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (pointer.PointerDrag is { } drag)
        {
            Execute<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Move()
    {
        var pointer = PointerData;
        if (pointer.PointerDrag is not { } drag || !EngineObject.IsAlive(drag))
        {
            return;
        }

        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;

            // A drag of something else (a list under a button) cancels the press.
            if (pointer.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
            }
        }

        if (pointer.Dragging && pointer.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? target)
    {
        var pointer = PointerData;
        if (pointer.PointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var clickHandler = GetEventHandler<IPointerClickHandler>(target);
            if (pointer.EligibleForClick && ReferenceEquals(clickHandler, press))
            {
                Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (pointer.Dragging && pointer.PointerDrag is { } drag)
        {
            Execute<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }

        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    /// <summary>Sends exit to objects the pointer left and enter to objects it came over (the target and its ancestors).</summary>
    private void UpdateHover(SceneObject? target)
    {
        _hoverScratch.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _hoverScratch.Add(t.SceneObject);
        }

        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var old = _hovered[i];
            if (!_hoverScratch.Contains(old))
            {
                _hovered.RemoveAt(i);
                if (EngineObject.IsAlive(old))
                {
                    Execute<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
                }
            }
        }

        for (var i = _hoverScratch.Count - 1; i >= 0; i--)
        {
            var current = _hoverScratch[i];
            if (!_hovered.Contains(current))
            {
                _hovered.Add(current);
                Execute<IPointerEnterHandler>(current, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    /// <summary>Runs the handler on the first object up from <paramref name="start"/> that has one; returns that object.</summary>
    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null)
        {
            Execute(handler, call);
        }

        return handler;
    }

    /// <summary>Calls every enabled component of <paramref name="target"/> that implements <typeparamref name="T"/>.</summary>
    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        if (!EngineObject.IsAlive(target) || !target.ActiveInHierarchy)
        {
            return;
        }

        _handlerScratch.Clear();
        _handlerScratch.AddRange(target.ComponentList);
        PointerData.ResetUsed();
        foreach (var component in _handlerScratch)
        {
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, PointerData);
                }
                catch (Exception exception)
                {
                    Log.Always(Diagnostics.LogLevel.Error, $"{component.GetType().Name} on '{target.Name}': {exception}");
                }
            }
        }

        _handlerScratch.Clear();
    }

    private void SortCanvases()
    {
        _canvasOrder.Clear();
        _canvasOrder.AddRange(_canvases);

        // Highest sorting order first; among equals the later activated canvas is on top.
        for (var i = 1; i < _canvasOrder.Count; i++)
        {
            var canvas = _canvasOrder[i];
            var j = i - 1;
            while (j >= 0 && _canvasOrder[j].SortingOrder <= canvas.SortingOrder)
            {
                _canvasOrder[j + 1] = _canvasOrder[j];
                j--;
            }

            _canvasOrder[j + 1] = canvas;
        }
    }
}
