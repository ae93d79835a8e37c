/*
 * Plays animation clips on an object and its children by running a state machine. Each Step
 * advances the clock of the current state and, during a cross-fade, that of the next one, finishes
 * a fade that is due, checks transitions if none is running and then calls Apply. Apply collects
 * sampled curve values into a shared blend table, first from the current clip and then weighted
 * from the next, and writes the results to the targets. Entry points such as Play, CrossFade, Step
 * and the setters call EnsureInitialized first, because a controller can arrive through the
 * serialized field without passing the property.
 */
using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Animation;

/// <summary>
/// A one-layer animation state machine: it plays the clip of the current state, checks the transitions every frame
/// (conditions on bool, trigger, float and int parameters, optional exit times) and cross-fades into the next state
/// over the transition's duration. Triggers stay set until a transition uses them. Clips write positions, scales,
/// rotations, colours, alpha and active flags of the animator's object and its children.
/// </summary>
public sealed class Animator : Component
{
    public const string BaseLayerName = "Base Layer";

    /// <summary>
    /// Holds bools, triggers, ints and floats alike as floats; zero means false or not set.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Caches the object for a clip's binding by its index, which stays valid because clips only
    /// append bindings. Null records a path that was not found, so it is not searched again until
    /// the controller changes.
    /// </summary>
    private readonly Dictionary<(AnimationClip Clip, int Index), Transform?> _targets = [];
    /// <summary>
    /// Scratch table refilled by each Apply, reused to avoid allocating every frame.
    /// </summary>
    private readonly Dictionary<(Transform Target, AnimatedProperty Property), float> _blend = [];
    /// <summary>
    /// Keeps the order in which properties were first collected, which is the order they are
    /// written in. It matters where properties overlap: ScaleX after Scale changes X, while Scale
    /// after ScaleX overwrites it.
    /// </summary>
    private readonly List<(Transform Target, AnimatedProperty Property)> _blendKeys = [];
    [SerializeField]
    private AnimatorController? _controller;
    /// <summary>
    /// The controller that the parameters and current state were set up for; a mismatch with
    /// _controller triggers a new setup.
    /// </summary>
    private AnimatorController? _initializedFor;
    private AnimatorState? _current;
    /// <summary>
    /// Non-null exactly while a cross-fade runs; _current is then the state being left.
    /// </summary>
    private AnimatorState? _next;
    /// <summary>
    /// Seconds spent in the state, not wrapped for looping clips; Collect wraps it when sampling,
    /// and Info needs the full count for exit times.
    /// </summary>
    private float _currentTime;
    private float _nextTime;
    private float _transitionElapsed;
    private float _transitionDuration;

    /// <summary>The state machine; setting it resets parameters to their defaults and enters the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Cleared so that assigning the same controller again also restarts it.
            _initializedFor = null;
            EnsureInitialized();
        }
    }

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// There is one layer, so the layer argument has no effect here or in the state info methods.
    /// </summary>
    public bool IsInTransition(int layer = 0)
    {
        EnsureInitialized();
        return _next is not null;
    }

    /// <summary>Whether the current state has this name (during a transition: the state it leaves).</summary>
    public bool IsInState(string name) => GetCurrentAnimatorStateInfo().IsName(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureInitialized();
        return Info(_current, _currentTime);
    }

    /// <summary>
    /// Returns the default struct when no cross-fade is running.
    /// </summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) => Info(_next, _nextTime);

    public bool GetBool(string name) => Value(name) != 0f;

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);

    public float GetFloat(string name) => Value(name);

    public void SetFloat(string name, float value) => SetValue(name, value);

    /// <summary>
    /// The cast drops the fraction, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Value(name);

    /// <summary>
    /// Stored as a float, so integers beyond 16,777,216 in magnitude may be rounded.
    /// </summary>
    public void SetInteger(string name, int value) => SetValue(name, value);

    public void SetTrigger(string name) => SetValue(name, 1f);

    public void ResetTrigger(string name) => SetValue(name, 0f);

    public bool HasParameter(string name) => _values.ContainsKey(name);

    /// <summary>Jumps to a state at a normalized time (no cross-fade); unknown names are logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureInitialized();
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}': no state '{stateName}'.");
            return;
        }

        _current = state;
        // Converts to seconds: 0.5 in a 4 second clip starts at 2. A state without a clip starts
        // at 0.
        _currentTime = normalizedTime * (state.Clip?.Length ?? 0f);
        // Drops a running cross-fade, which would otherwise blend on and replace the state just
        // entered.
        _next = null;
        Apply();
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureInitialized();
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}': no state '{stateName}'.");
            return;
        }

        StartTransition(state, duration);
    }

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds (the frame hook does this).</summary>
    public void Step(float deltaTime)
    {
        EnsureInitialized();
        if (_controller is null || _current is null)
        {
            return;
        }

        // The animator's speed scales both the clips and the fade, while a state's own speed
        // scales its clip alone.
        var dt = deltaTime * Speed;
        _currentTime += dt * _current.Speed;
        if (_next is not null)
        {
            _nextTime += dt * _next.Speed;
            _transitionElapsed += dt;
            // The incoming state keeps the time it has already played, so its clip goes on without
            // a jump when the fade ends.
            if (_transitionElapsed >= _transitionDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = null;
            }
        }

        // Transitions wait while a fade runs, but a fade that ended just above lets the new state
        // be checked in the same step.
        if (_next is null)
        {
            CheckTransitions();
        }

        Apply();
    }

    /// <summary>Stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // FNV-1a taken over UTF-16 chars instead of bytes; overflow is part of the algorithm,
            // hence unchecked. A result of 0 becomes 1, so zero is never returned.
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash == 0 ? 1 : hash;
        }
    }

    protected override void OnFrame() => Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private AnimatorStateInfo Info(AnimatorState? state, float time)
    {
        if (state is null)
        {
            return default;
        }

        var length = state.Clip?.Length ?? 0f;
        // Not wrapped: 5 seconds into a 2 second loop gives 2.5. Without a clip, or with zero
        // length, it counts as finished (1), so an exit time up to 1 is met at once.
        var normalized = length > 0f ? time / length : 1f;
        return new AnimatorStateInfo(state.Name, state.ShortNameHash, state.FullPathHash, normalized, length, state.Speed * Speed, state.Clip?.Loop ?? false);
    }

    /// <summary>Sets parameters to their defaults and enters the default state when the controller changed (clones too).</summary>
    private void EnsureInitialized()
    {
        if (ReferenceEquals(_initializedFor, _controller))
        {
            return;
        }

        // Recorded before the setup below, so a nested call during Apply returns early instead of
        // starting over.
        _initializedFor = _controller;
        _values.Clear();
        // The cached targets belong to the previous controller's clips.
        _targets.Clear();
        _current = _next = null;
        if (_controller is null)
        {
            return;
        }

        foreach (var (name, parameter) in _controller.Parameters)
        {
            _values[name] = parameter.Default;
        }

        if (_controller.DefaultState is { } state && _controller.FindState(state) is { } entry)
        {
            _current = entry;
            _currentTime = 0f;
            Apply();
        }
    }

    /// <summary>
    /// Unknown names read as 0, so GetBool gives false and conditions still have a value to
    /// compare.
    /// </summary>
    private float Value(string name) => _values.TryGetValue(name, out var value) ? value : 0f;

    private void SetValue(string name, float value)
    {
        EnsureInitialized();
        // With a controller, undeclared names are refused. Without one any name is stored, but
        // such values are cleared when a controller is set up.
        if (!_values.ContainsKey(name) && _controller is not null && !_controller.Parameters.ContainsKey(name))
        {
            Log.Warning($"Animator on '{SceneObject.Name}': no parameter '{name}'.");
            return;
        }

        _values[name] = value;
    }

    /// <summary>
    /// Takes the first transition in list order that passes all tests, so order in the controller
    /// is priority.
    /// </summary>
    private void CheckTransitions()
    {
        // Indexed loops: a foreach over the read-only list interfaces would box an enumerator every frame.
        var transitions = _controller!.Transitions;
        for (var t = 0; t < transitions.Count; t++)
        {
            var transition = transitions[t];
            // A null From matches any state.
            if (transition.From is { } from && from != _current!.Name)
            {
                continue;
            }

            // Without this, an any-state transition whose condition stays true would restart its
            // own target again and again.
            if (transition.From is null && !transition.CanTransitionToSelf && transition.To == _current!.Name)
            {
                continue;
            }

            // Compared with the unwrapped time: for an exit time of 0.9 on a 2 second loop this
            // passes from 1.8 seconds on, not just near the end of each pass.
            if (transition.ExitTime is { } exit && Info(_current, _currentTime).NormalizedTime < exit)
            {
                continue;
            }

            if (transition.ExitTime is null && transition.Conditions.Count == 0)
            {
                continue; // would fire every frame
            }

            if (!ConditionsHold(transition))
            {
                continue;
            }

            // Reached only when all conditions hold, so a trigger stays set while another
            // condition of its transition still fails.
            ConsumeTriggers(transition);
            var target = _controller.FindState(transition.To);
            if (target is null)
            {
                continue;
            }

            StartTransition(target, transition.Duration);
            return;
        }
    }

    /// <summary>
    /// All conditions must hold. An empty list passes, which is how a transition with just an exit
    /// time fires.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            var value = Value(condition.Parameter);
            // Equals and the last arm compare floats exactly, which suits ints better than
            // computed values.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            // Bools, ints and floats keep their values; just triggers are reset to 0.
            if (_controller!.Parameters.TryGetValue(condition.Parameter, out var parameter) && parameter.Type == AnimatorParameterType.Trigger)
            {
                _values[condition.Parameter] = 0f;
            }
        }
    }

    private void StartTransition(AnimatorState target, float duration)
    {
        // With no time to fade, or nothing to fade from, the target is entered at once and its
        // pose written right away.
        if (duration <= 0f || _current is null)
        {
            _current = target;
            _currentTime = 0f;
            _next = null;
            Apply();
            return;
        }

        // A fade already running is replaced: _current remains the source and the new target
        // starts at time and weight 0.
        _next = target;
        _nextTime = 0f;
        _transitionElapsed = 0f;
        _transitionDuration = duration;
    }

    private void Apply()
    {
        // Values are gathered from both clips before anything is written, so a property shared by
        // them is written once, already blended.
        _blend.Clear();
        _blendKeys.Clear();
        if (_current?.Clip is { } currentClip)
        {
            Collect(currentClip, _currentTime, 1f, replace: true);
        }

        if (_next?.Clip is { } nextClip)
        {
            // The incoming clip's share: 0.1 seconds into a 0.4 second fade gives 0.25.
            var weight = _transitionDuration <= 0f ? 1f : Mathf.Clamp01(_transitionElapsed / _transitionDuration);
            Collect(nextClip, _nextTime, weight, replace: false);
        }

        foreach (var key in _blendKeys)
        {
            Write(key.Target, key.Property, _blend[key]);
        }
    }

    private void Collect(AnimationClip clip, float time, float weight, bool replace)
    {
        // At 5 seconds in a 2 second clip, looping samples 1 and a clip that does not loop holds
        // its end at 2.
        var sampleTime = clip.Loop && clip.Length > 0f ? Mathf.Repeat(time, clip.Length) : MathF.Min(time, clip.Length);
        var bindings = clip.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (!_targets.TryGetValue((clip, i), out var target))
            {
                // An empty path is the animator's own object.
                target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
                _targets[(clip, i)] = target;
            }

            // Cached objects may have been destroyed since they were looked up.
            if (target is null || target.IsDestroyed)
            {
                continue;
            }

            var value = binding.Curve.Evaluate(sampleTime);
            var key = (target, binding.Property);
            // The current clip sets values outright; if it binds a property twice, the later
            // binding wins.
            if (replace)
            {
                if (!_blend.ContainsKey(key))
                {
                    _blendKeys.Add(key);
                }

                _blend[key] = value;
            }
            else
            {
                // A property the current clip does not animate blends from what the object holds
                // now.
                var from = _blend.TryGetValue(key, out var existing) ? existing : Read(target, binding.Property);
                if (!_blend.ContainsKey(key))
                {
                    _blendKeys.Add(key);
                }

                // Active cannot be mixed, so it switches halfway through the fade. Other values
                // interpolate: from 0 to 10 at weight 0.25 gives 2.5.
                _blend[key] = binding.Property == AnimatedProperty.Active ? (weight >= 0.5f ? value : from) : Mathf.LerpUnclamped(from, value, weight);
            }
        }
    }

    /// <summary>
    /// Counterpart of Write: both must pick the same source for a property, or a blend would start
    /// from an unrelated value.
    /// </summary>
    private static float Read(Transform target, AnimatedProperty property)
    {
        // UI objects are animated by anchored position in X and Y, but Z still comes from the
        // local position.
        var position = target is RectTransform rect ? new Vector3(rect.AnchoredPosition, target.LocalPosition.Z) : target.LocalPosition;
        return property switch
        {
            AnimatedProperty.PositionX => position.X,
            AnimatedProperty.PositionY => position.Y,
            AnimatedProperty.PositionZ => position.Z,
            AnimatedProperty.ScaleX or AnimatedProperty.Scale => target.LocalScale.X,
            AnimatedProperty.ScaleY => target.LocalScale.Y,
            AnimatedProperty.ScaleZ => target.LocalScale.Z,
            AnimatedProperty.RotationZ => target.LocalEulerAngles.Z,
            AnimatedProperty.Active => target.SceneObject.ActiveSelf ? 1f : 0f,
            AnimatedProperty.Alpha when target.SceneObject.GetComponent<CanvasGroup>() is { } group => group.Alpha,
            _ => ReadColor(target.SceneObject, property),
        };
    }

    private static float ReadColor(SceneObject obj, AnimatedProperty property)
    {
        // The first component found wins, in the same order as in WriteColor. With none of them
        // white is used, so each channel reads 1.
        var color = obj.GetComponent<Graphic>()?.Color ?? obj.GetComponent<SpriteRenderer>()?.Color ?? obj.GetComponent<TextRenderer>()?.Color ?? Color.White;
        return property switch
        {
            AnimatedProperty.ColorR => color.R,
            AnimatedProperty.ColorG => color.G,
            AnimatedProperty.ColorB => color.B,
            _ => color.A,
        };
    }

    private static void Write(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX:
            case AnimatedProperty.PositionY:
                if (target is RectTransform rect)
                {
                    var anchored = rect.AnchoredPosition;
                    rect.AnchoredPosition = property == AnimatedProperty.PositionX ? anchored with { X = value } : anchored with { Y = value };
                }
                else
                {
                    var local = target.LocalPosition;
                    target.LocalPosition = property == AnimatedProperty.PositionX ? local with { X = value } : local with { Y = value };
                }

                break;
            case AnimatedProperty.PositionZ:
                target.LocalPosition = target.LocalPosition with { Z = value };
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.ScaleZ:
                target.LocalScale = target.LocalScale with { Z = value };
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = new Vector3(value);
                break;
            case AnimatedProperty.RotationZ:
                // Takes degrees (90 becomes π/2) and sets the whole rotation, so turns about X or
                // Y are replaced.
                target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
                break;
            case AnimatedProperty.Active:
                var active = value >= 0.5f;
                // Runs every frame, so SetActive is called just when the state really changes.
                if (target.SceneObject.ActiveSelf != active)
                {
                    target.SceneObject.SetActive(active);
                }

                break;
            case AnimatedProperty.Alpha when target.SceneObject.GetComponent<CanvasGroup>() is { } group:
                group.Alpha = value;
                break;
            default:
                WriteColor(target.SceneObject, property, value);
                break;
        }
    }

    /// <summary>
    /// Changes one channel and keeps the others, on the first matching component; an object with
    /// none is left alone.
    /// </summary>
    private static void WriteColor(SceneObject obj, AnimatedProperty property, float value)
    {
        static Color With(Color color, AnimatedProperty property, float value) => property switch
        {
            AnimatedProperty.ColorR => color with { R = value },
            AnimatedProperty.ColorG => color with { G = value },
            AnimatedProperty.ColorB => color with { B = value },
            _ => color with { A = value },
        };

        if (obj.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = With(graphic.Color, property, value);
        }
        else if (obj.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = With(sprite.Color, property, value);
        }
        else if (obj.GetComponent<TextRenderer>() is { } text)
        {
            text.Color = With(text.Color, property, value);
        }
    }
}
