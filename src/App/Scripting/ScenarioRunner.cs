/*
 * Steps sit in one list behind a single cursor, _next, which two methods advance in turn: Poll
 * consumes input and wait steps and stops at an action, AfterFrame consumes actions and stops at
 * anything else. A script therefore only moves on while both are called, Poll to supply a frame's
 * input and AfterFrame once that frame is presented. Pointer and key state is kept here between
 * frames, and Poll copies it into the RawInput on each call. Checks return null on success or a
 * reason as text; the first reason is stored in Failure, which ends both loops.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Hosting;

namespace Fletch.Scripting;

/// <summary>
/// Plays a scenario into a run. As the input source it applies one input step per frame (a move spread over
/// frames takes those frames; waits take theirs); between frames (<see cref="AfterFrame"/>) it runs the screenshots and
/// assertions that are due. The first failing assertion ends the script.
/// </summary>
public sealed class ScenarioRunner : IInputSource
{
    private readonly Scenario _scenario;
    private readonly EngineRuntime _runtime;
    private readonly Func<string, bool> _saveScreenshot;
    private readonly string _dataDirectory;
    private readonly TextWriter _out;
    private readonly HashSet<Key> _keysHeld = [];
    /// <summary>
    /// Keys from a press step, which are held for one Poll and taken out of _keysHeld at the start
    /// of the next.
    /// </summary>
    private readonly List<Key> _keysToRelease = [];

    /// <summary>
    /// Index of the step to do next. After a failure it stays on the failing step, so CurrentStep
    /// still returns that step and RemainingSteps counts it.
    /// </summary>
    private int _next;
    private bool _pointerHeld;
    private Vector2 _pointerPosition;

    // Progress of the step that spans frames.
    private int _stepFrames;
    private double _waited;
    private Vector2 _moveStart;

    /// <param name="saveScreenshot">Writes the last presented frame; null when the run has no pixels (headless).</param>
    public ScenarioRunner(Scenario scenario, EngineRuntime runtime, Func<string, bool>? saveScreenshot, string dataDirectory, TextWriter output)
    {
        _scenario = scenario;
        _runtime = runtime;
        // The fallback only keeps the field non-null: TakeScreenshot tests HasPixels, which is
        // false in that case, before it would call it.
        _saveScreenshot = saveScreenshot ?? (_ => false);
        HasPixels = saveScreenshot is not null;
        _dataDirectory = dataDirectory;
        _out = output;
    }

    public bool HasPixels { get; }

    /// <summary>
    /// A failure counts as finished too, so read Failure to tell a pass from an early stop.
    /// </summary>
    public bool IsFinished => Failure is not null || _next >= _scenario.Steps.Count;

    /// <summary>Why the script stopped early; null while it runs or after it passed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Steps not yet done, for the message when a run ends before the script does.</summary>
    public int RemainingSteps => _scenario.Steps.Count - _next;

    public ScenarioStep? CurrentStep => _next < _scenario.Steps.Count ? _scenario.Steps[_next] : null;

    public void Poll(RawInput input)
    {
        // Releases come before this frame's step and also run once the script has finished, so a
        // press in the last step still ends. Two presses of one key in consecutive polls remove
        // and re-add it here, so it is reported as held in both.
        foreach (var key in _keysToRelease)
        {
            _keysHeld.Remove(key);
        }

        _keysToRelease.Clear();

        // Each frame takes one input step or one frame of a wait; empty waits fall through to the next step.
        while (!IsFinished && _scenario.Steps[_next] is { IsAction: false } step)
        {
            if (!Advance(step))
            {
                break;
            }
        }

        // Written on every Poll, even after the last step, so a pointer or key left down by the
        // script stays down.
        input.PointerHeld = _pointerHeld;
        input.PointerPosition = _pointerPosition;
        input.ClearKeys();
        foreach (var key in _keysHeld)
        {
            input.SetKey(key, true);
        }
    }

    /// <summary>Runs the screenshots and assertions that follow the frame just presented.</summary>
    public void AfterFrame()
    {
        // All consecutive actions run in the same gap between frames, so several assertions in a
        // row see the same frame.
        while (!IsFinished && _scenario.Steps[_next] is { IsAction: true } step)
        {
            var failure = step switch
            {
                ScreenshotStep screenshot => TakeScreenshot(screenshot),
                AssertStep assert => Check(assert),
                _ => null,
            };

            if (failure is not null)
            {
                Failure = $"{_scenario.Source}: {step.Describe()} failed at frame {_runtime.Time.FrameCount}: {failure}";
                return;
            }

            _next++;
        }
    }

    /// <summary>Applies an input step or counts a frame of a wait; true when the next step may still act in this frame.</summary>
    private bool Advance(ScenarioStep step)
    {
        switch (step)
        {
            // Seconds take precedence: when they are above zero, Frames is ignored.
            case WaitStep wait when wait.Seconds > 0:
                // Unscaled frame time, so a paused game (time scale 0) still gets through a wait.
                _waited += _runtime.Time.UnscaledDeltaTime;
                // The small margin absorbs rounding in the sum. Ten additions of 0.1 give
                // 0.9999999999999999, which still ends a 1 s wait on the tenth frame instead of
                // the eleventh.
                if (_waited + 1e-6 >= wait.Seconds)
                {
                    Complete();
                }

                return false;

            // Has to precede the general wait case, which would count to 1 and use up a frame even
            // for a wait of 0 frames.
            case WaitStep { Frames: 0 }:
                Complete();
                return true;

            // A wait of 3 counts 1, 2, 3 and completes in the third Poll; the next input step acts
            // in the fourth.
            case WaitStep wait:
                _stepFrames++;
                if (_stepFrames >= wait.Frames)
                {
                    Complete();
                }

                return false;

            // ApplyPointer calls Complete itself, because a move may need several frames before
            // the cursor can advance.
            case PointerStep pointer:
                ApplyPointer(pointer);
                return false;

            case KeyStep key:
                ApplyKey(key);
                Complete();
                return false;

            // A step type with no case here is passed over without using a frame.
            default:
                Complete();
                return true;
        }
    }

    private void ApplyPointer(PointerStep step)
    {
        // A step without a position acts where the pointer already is. The target is worked out
        // again on each frame of a move, so it follows a change of screen size.
        var target = step.Position is { } position ? ToScreen(position) : _pointerPosition;
        switch (step.Action)
        {
            case PointerAction.Down:
                _pointerHeld = true;
                _pointerPosition = target;
                Complete();
                break;
            case PointerAction.Up:
                _pointerHeld = false;
                _pointerPosition = target;
                Complete();
                break;
            default:
                // The start is captured only on the first frame, since _pointerPosition itself
                // changes as the move goes on.
                if (_stepFrames == 0)
                {
                    _moveStart = _pointerPosition;
                }

                // Counting before interpolating makes the first frame move already: from 0 to 100
                // in 4 frames gives 25, 50, 75, 100.
                _stepFrames++;
                _pointerPosition = Vector2.Lerp(_moveStart, target, (float)_stepFrames / step.Frames);
                if (_stepFrames >= step.Frames)
                {
                    // Lands exactly on the target whatever the interpolation rounded to. With 0
                    // frames the division above gives infinity, and this assignment replaces that
                    // result, so the move becomes a jump in one frame.
                    _pointerPosition = target;
                    Complete();
                }

                break;
        }
    }

    private void ApplyKey(KeyStep step)
    {
        switch (step.Action)
        {
            case KeyAction.Down:
                _keysHeld.Add(step.Key);
                break;
            case KeyAction.Up:
                _keysHeld.Remove(step.Key);
                break;
            default:
                _keysHeld.Add(step.Key);
                _keysToRelease.Add(step.Key);
                break;
        }
    }

    /// <summary>
    /// The counters must be reset together with the cursor: a leftover _stepFrames would shorten
    /// the next wait and keep the next move from capturing its start.
    /// </summary>
    private void Complete()
    {
        _next++;
        _stepFrames = 0;
        _waited = 0;
    }

    /// <summary>
    /// Positions not given in screen coordinates are scaled per axis from the reference screen. On
    /// a screen twice the reference width, x = 100 becomes 200.
    /// </summary>
    private Vector2 ToScreen(Vector2 position) => _scenario.Coordinates == ScenarioCoordinates.Screen
        ? position
        : new Vector2(position.X * _runtime.ScreenWidth / ReferenceScreen.Width, position.Y * _runtime.ScreenHeight / ReferenceScreen.Height);

    private string? TakeScreenshot(ScreenshotStep step)
    {
        if (!HasPixels)
        {
            // A skipped screenshot counts as passed, so the same script can run with or without
            // pixels.
            _out.WriteLine($"{_scenario.Source}: {step.Describe()} skipped: a headless run has no pixels.");
            return null;
        }

        return _saveScreenshot(step.Path) ? null : $"could not write {step.Path}";
    }

    private string? Check(AssertStep step)
    {
        // These two kinds are settled first because they need no object, and the lookup below
        // relies on ObjectPath being set.
        switch (step.Kind)
        {
            case AssertKind.Scene:
                var name = _runtime.Scenes.ActiveScene.Name;
                return name == step.SceneName ? null : $"the active scene is '{name}'";
            case AssertKind.FileContains:
                return CheckFile(step);
        }

        var found = SceneQueries.FindObject(_runtime, step.ObjectPath!);
        // Both kinds treat a null result as an answer, so they come before the general "no such
        // object" failure.
        switch (step.Kind)
        {
            case AssertKind.Missing:
                return found is null ? null : "the object exists";
            case AssertKind.Exists:
                return found is null ? "no such object" : null;
        }

        if (found is null)
        {
            return "no such object";
        }

        switch (step.Kind)
        {
            case AssertKind.Active:
                return found.ActiveInHierarchy ? null : "the object is inactive";
            case AssertKind.Inactive:
                return found.ActiveInHierarchy ? "the object is active" : null;
            case AssertKind.Position:
                var position = found.Transform.Position;
                var distance = Vector3.Distance(position, step.Near);
                // The limit is inclusive: an object exactly Tolerance away passes.
                return distance <= step.Tolerance
                    ? null
                    : string.Create(CultureInfo.InvariantCulture, $"the object is at {position.X:0.###},{position.Y:0.###},{position.Z:0.###}, {distance:0.###} away");
            default:
                return CheckValue(found, step);
        }
    }

    /// <summary>
    /// Compares a member's value with the expected text as strings. The first component whose own
    /// short or full type name matches is used; naming a base class does not match. Text must be
    /// equal exactly, so a bool reads "True", not "true", and a null value reads "null".
    /// </summary>
    private static string? CheckValue(SceneObject found, AssertStep step)
    {
        Component? component = null;
        foreach (var candidate in SceneQueries.Components(found))
        {
            if (candidate.GetType().Name == step.Component || candidate.GetType().FullName == step.Component)
            {
                component = candidate;
                break;
            }
        }

        if (component is null)
        {
            return $"the object has no component {step.Component}";
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = component.GetType();
        object? value;
        // A property wins over a field of the same name, and indexers are passed over because no
        // index can be supplied. Non-public members are found too, except private ones declared in
        // a base class, which reflection does not return here.
        if (type.GetProperty(step.Member!, flags) is { } property && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(component);
        }
        else if (type.GetField(step.Member!, flags) is { } field)
        {
            value = field.GetValue(component);
        }
        else
        {
            return $"{type.Name} has no property or field {step.Member}";
        }

        // Invariant formatting keeps the script independent of the machine's culture, so 1.5 never
        // turns into "1,5".
        var actual = value switch
        {
            null => "null",
            float f => f.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "null",
        };

        return actual == step.ExpectedText ? null : $"{type.Name}.{step.Member} is {actual}";
    }

    private string? CheckFile(AssertStep step)
    {
        // The path is relative to the data folder and may not leave it.
        var root = Path.GetFullPath(_dataDirectory);
        var full = Path.GetFullPath(Path.Combine(root, step.FilePath!));
        // The full path has ".." segments resolved before it is compared. The added separator
        // matters: "/data2/x" starts with "/data" but not with "/data/".
        if (Path.IsPathRooted(step.FilePath!) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return "the path must stay inside the data folder";
        }

        if (!File.Exists(full))
        {
            return $"{full} does not exist";
        }

        // The search is case-sensitive and reads the whole file into memory.
        return File.ReadAllText(full).Contains(step.ExpectedText!, StringComparison.Ordinal) ? null : $"{full} does not contain the text";
    }
}
