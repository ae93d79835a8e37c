using System.Numerics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Input;

/// <summary>
/// An input source that plays a list of steps, one poll per frame. Pointer and key steps each take one frame, a move
/// takes its frame count, waits take their frames or seconds; screenshots and other actions take no frame and go to
/// <see cref="ActionHandler"/> when they are reached (before that frame's components run, so they see the state the
/// previous frames left). The pointer steps feed the primary pointer, as a mouse would.
/// </summary>
/// <example>
/// A press held for two more frames and released on the fourth: <c>Down(…), Wait(2), Up()</c> gives pressed on
/// frame 1, held on frames 1 to 3, released on frame 4.
/// </example>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<ScriptStep> _steps;
    private readonly Func<double> _clock;
    private int _index;
    private int _framesInStep;
    private double _stepStartTime = double.NaN;
    private Vector2 _moveStart;
    private Vector2 _position;
    private bool _held;

    /// <param name="clock">Seconds for <see cref="WaitSecondsStep"/>; the current runtime's real time by default.</param>
    public ScriptedInput(IEnumerable<ScriptStep>? steps = null, Func<double>? clock = null)
    {
        _steps = steps is null ? [] : [.. steps];
        _clock = clock ?? (static () => EngineRuntime.Current.Time.RealtimeSinceStartup);
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>Index of the step being played; equal to the step count once every step has run.</summary>
    public int CurrentStepIndex => _index;

    public bool IsFinished => _index >= _steps.Count;

    /// <summary>Polls played so far (one per frame while installed).</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Runs screenshot and other action steps; without one they are skipped.</summary>
    public Action<ScriptStep>? ActionHandler { get; set; }

    /// <summary>Whether the condition of a <see cref="WaitUntilStep"/> holds; without one such steps pass at once.</summary>
    public Func<WaitUntilStep, bool>? ConditionHandler { get; set; }

    /// <summary>Asks the runtime to quit once the last step has played (the app's --script runs).</summary>
    public bool QuitWhenFinished { get; set; }

    /// <summary>
    /// Maps script positions to screen pixels when the pointer is reported, so a script written for another screen
    /// size follows the window even when it is resized after the run started. Null reports positions as they are.
    /// </summary>
    public Func<Vector2, Vector2>? PositionMapper { get; set; }

    public event Action? Finished;

    public ScriptedInput Add(ScriptStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
        return this;
    }

    public ScriptedInput Down(float x, float y) => Add(new PointerDownStep(new Vector2(x, y)));

    public ScriptedInput Move(float x, float y, int frames = 1) => Add(new PointerMoveStep(new Vector2(x, y), frames));

    public ScriptedInput Up() => Add(new PointerUpStep());

    public ScriptedInput KeyDown(Key key) => Add(new KeyDownStep(key));

    public ScriptedInput KeyUp(Key key) => Add(new KeyUpStep(key));

    public ScriptedInput Scroll(float notches) => Add(new ScrollStep(notches));

    /// <summary>Presses and releases a key: down on one frame, up on the next.</summary>
    public ScriptedInput Press(Key key) => KeyDown(key).KeyUp(key);

    public ScriptedInput Wait(int frames) => Add(new WaitFramesStep(frames));

    public ScriptedInput WaitSeconds(double seconds) => Add(new WaitSecondsStep(seconds));

    public ScriptedInput Screenshot(string file) => Add(new ScreenshotStep(file));

    public ScriptedInput Action(string name, object? argument = null) => Add(new ActionStep(name, argument));

    /// <summary>Draws a path: down at the first point, a move to each further point, up at the end.</summary>
    public ScriptedInput Drag(IReadOnlyList<Vector2> points, int framesPerSegment = 1)
    {
        if (points.Count == 0)
        {
            return this;
        }

        Add(new PointerDownStep(points[0]));
        for (var i = 1; i < points.Count; i++)
        {
            Add(new PointerMoveStep(points[i], framesPerSegment));
        }

        return Up();
    }

    public void Poll(RawInput input)
    {
        FramesPlayed++;
        var wasFinished = IsFinished;
        PlayFrame(input);
        input.PointerHeld = _held;
        input.PointerPosition = PositionMapper is null ? _position : PositionMapper(_position);
        if (!wasFinished && IsFinished)
        {
            Finished?.Invoke();
            if (QuitWhenFinished && EngineRuntime.Exists)
            {
                EngineRuntime.Current.RequestQuit();
            }
        }
    }

    private void PlayFrame(RawInput input)
    {
        while (_index < _steps.Count)
        {
            switch (_steps[_index])
            {
                case PointerDownStep down:
                    _position = down.Position;
                    _held = true;
                    Next();
                    return;
                case PointerUpStep:
                    _held = false;
                    Next();
                    return;
                case PointerMoveStep move:
                    var frames = Math.Max(1, move.Frames);
                    if (_framesInStep == 0)
                    {
                        _moveStart = _position;
                    }

                    _framesInStep++;
                    _position = _framesInStep >= frames ? move.Position : Vector2.Lerp(_moveStart, move.Position, (float)_framesInStep / frames);
                    if (_framesInStep >= frames)
                    {
                        Next();
                    }

                    return;
                case KeyDownStep keyDown:
                    input.SetKey(keyDown.Key, true);
                    Next();
                    return;
                case KeyUpStep keyUp:
                    input.SetKey(keyUp.Key, false);
                    Next();
                    return;
                case ScrollStep scroll:
                    input.ScrollDelta = scroll.Notches;
                    Next();
                    return;
                case WaitFramesStep wait:
                    if (_framesInStep >= wait.Frames)
                    {
                        Next();
                        continue;
                    }

                    _framesInStep++;
                    return;
                case WaitSecondsStep waitSeconds:
                    var now = _clock();
                    if (double.IsNaN(_stepStartTime))
                    {
                        _stepStartTime = now;
                    }

                    if (now - _stepStartTime + 1e-9 >= waitSeconds.Seconds)
                    {
                        Next();
                        continue;
                    }

                    return;
                case WaitUntilStep until:
                    var started = _clock();
                    if (double.IsNaN(_stepStartTime))
                    {
                        _stepStartTime = started;
                    }

                    if (ConditionHandler is null || ConditionHandler(until))
                    {
                        Next();
                        continue;
                    }

                    if (started - _stepStartTime + 1e-9 >= until.TimeoutSeconds)
                    {
                        Next();
                        ActionHandler?.Invoke(until);
                        continue;
                    }

                    return;
                default:
                    var step = _steps[_index];
                    Next();
                    ActionHandler?.Invoke(step);
                    continue;
            }
        }
    }

    private void Next()
    {
        _index++;
        _framesInStep = 0;
        _stepStartTime = double.NaN;
    }
}
