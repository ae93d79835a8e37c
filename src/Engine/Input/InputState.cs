using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>Input of the current frame with edges derived from the previous frame.</summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly HashSet<Key> _previousKeys = [];
    private readonly HashSet<Key> _currentKeys = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _previousFingers = [];
    private readonly Dictionary<int, Vector2> _fingerScratch = [];
    private bool _previousPointerHeld;
    private Vector2 _previousPointerPosition;
    private bool _pointerSuppressed;

    public IInputSource? Source { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive: scrolled up).</summary>
    public float ScrollDelta { get; private set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _currentKeys.Contains(key);

    public bool GetKeyDown(Key key) => _currentKeys.Contains(key) && !_previousKeys.Contains(key);

    public bool GetKeyUp(Key key) => !_currentKeys.Contains(key) && _previousKeys.Contains(key);

    /// <summary>
    /// Hides the pointer's current gesture from everything that reads input after this call, up to and including its
    /// release: something drawn over the game (an ad's close button, say) took the press.
    /// </summary>
    public void SuppressPointerUntilReleased()
    {
        _pointerSuppressed = true;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
    }

    /// <summary>Drops all held state, as when the window loses focus mid-gesture.</summary>
    public void ReleaseAll()
    {
        _raw.PointerHeld = false;
        _raw.Fingers.Clear();
        _raw.ClearKeys();
    }

    internal void Update()
    {
        Source?.Poll(_raw);

        _previousKeys.Clear();
        foreach (var key in _currentKeys)
        {
            _previousKeys.Add(key);
        }

        _currentKeys.Clear();
        foreach (var key in _raw.KeysHeld)
        {
            _currentKeys.Add(key);
        }

        PointerHeld = _raw.PointerHeld;
        PointerPressed = PointerHeld && !_previousPointerHeld;
        PointerReleased = !PointerHeld && _previousPointerHeld;
        PointerPosition = _raw.PointerPosition;
        PointerDelta = PointerPressed ? Vector2.Zero : PointerPosition - _previousPointerPosition;
        _previousPointerHeld = PointerHeld;
        _previousPointerPosition = PointerPosition;

        // The wheel is movement, not a state: each poll reports its own, and a source that says nothing means none.
        ScrollDelta = _raw.ScrollDelta;
        _raw.ScrollDelta = 0f;
        if (_pointerSuppressed)
        {
            // The suppressed gesture ends with its release; the next press is seen again.
            _pointerSuppressed = PointerHeld;
            PointerHeld = false;
            PointerPressed = false;
            PointerReleased = false;
        }

        UpdateTouches();
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        _fingerScratch.Clear();
        foreach (var (id, position) in _raw.Fingers)
        {
            _fingerScratch[id] = position;
            if (_previousFingers.TryGetValue(id, out var previous))
            {
                var delta = position - previous;
                _touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var (id, position) in _previousFingers)
        {
            if (!_fingerScratch.ContainsKey(id))
            {
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            }
        }

        _previousFingers.Clear();
        foreach (var (id, position) in _fingerScratch)
        {
            _previousFingers[id] = position;
        }
    }
}
