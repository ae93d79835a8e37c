/*
 * Collects an animator's states, transitions and typed parameter defaults through chained Add
 * calls, then serves them as read-only views. Nothing is cross-checked on the way in, so a
 * transition or DefaultState may name a state that has not been added. FindState resolves a name
 * by scanning the states in the order they were added.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Animation;

/// <summary>States, parameters with defaults and transitions of an <see cref="Animator"/> (one layer).</summary>
public sealed class AnimatorController : ISharedAsset
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => _parameters;

    /// <summary>The state entered first (the first state added unless set).</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        _states.Add(new AnimatorState(name, clip, speed));
        // Only the first state added fills this in; a DefaultState set beforehand is kept.
        DefaultState ??= name;
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        // Adding a name again replaces its type and default, whereas AddState and AddTransition
        // keep duplicates.
        _parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            // Matches the short name, or the full path by hash: "Base Layer.Idle" finds the state
            // "Idle". The prefix test keeps a name without the layer from matching on a hash
            // collision. With duplicate names the state added first wins.
            if (state.Name == name || state.FullPathHash == Animator.StringToHash(name) && name.StartsWith(Animator.BaseLayerName + ".", StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }
}
