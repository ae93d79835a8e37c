/*
 * Turns JSON assets into animation clips and animator controllers, with one loader per asset type
 * registered for the same extension. A controller is built in dependency order (parameters, clips,
 * states, default state, transitions), because later steps look up names that earlier ones added.
 * Unresolved names are reported to the source with their JSON path and loading goes on; a loader
 * returns null when the document cannot be parsed or read as its data type.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Animation;

/// <summary>Content kinds of the animation module: controllers and clips (JSON files, usually under animations/).</summary>
public static class AnimationAssetLoaders
{
    public static void Register(AssetRegistry registry)
    {
        registry.RegisterLoader<AnimationClip>(".json", LoadClip);
        registry.RegisterLoader<AnimatorController>(".json", LoadController);
    }

    private static AnimationClip? LoadClip(AssetSource source)
    {
        using var document = source.ParseJson();
        // The root element is valid only until the document is disposed, so the data is read while
        // it is still open.
        return document is null ? null : source.ReadData<AnimationClipData>(document.RootElement)?.ToClip(source.Id);
    }

    private static AnimatorController? LoadController(AssetSource source)
    {
        using var document = source.ParseJson();
        if (document is null || source.ReadData<AnimatorControllerData>(document.RootElement) is not { } data)
        {
            return null;
        }

        var controller = new AnimatorController(source.Id);
        foreach (var parameter in data.parameters)
        {
            if (parameter is not null && parameter.name.Length > 0)
            {
                controller.AddParameter(parameter.name, parameter.type, parameter.defaultValue);
            }
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var clip in data.clips)
        {
            if (clip is not null)
            {
                // The number counts the clips stored so far. Storing under the built clip's own
                // name means a later clip with the same name replaces the earlier one.
                var built = clip.ToClip($"clip{clips.Count}");
                clips[built.Name] = built;
            }
        }

        for (var i = 0; i < data.states.Count; i++)
        {
            var state = data.states[i];
            if (state is null || state.name.Length == 0)
            {
                source.Report($"$.states[{i}]", "a state needs a name");
                continue;
            }

            AnimationClip? clip = null;
            // Clips inside the controller win over registry assets of the same name. An empty name
            // is allowed and gives a state without a clip; an unknown one is reported, but the
            // state is still added so that transitions to it resolve.
            if (state.clip.Length > 0 && !clips.TryGetValue(state.clip, out clip))
            {
                clip = source.Registry.Get<AnimationClip>(state.clip);
                if (clip is null)
                {
                    source.Report($"$.states[{i}].clip", $"no clip '{state.clip}'");
                }
            }

            controller.AddState(state.name, clip, state.speed);
        }

        if (data.defaultState.Length > 0)
        {
            // An unknown name leaves DefaultState as the controller already had it.
            if (controller.FindState(data.defaultState) is null)
            {
                source.Report("$.defaultState", $"no state '{data.defaultState}'");
            }
            else
            {
                controller.DefaultState = data.defaultState;
            }
        }

        for (var i = 0; i < data.transitions.Count; i++)
        {
            var transition = data.transitions[i];
            if (transition is null || controller.FindState(transition.to) is null)
            {
                source.Report($"$.transitions[{i}].to", $"no state '{transition?.to}'");
                continue;
            }

            var conditions = new List<AnimatorCondition>();
            foreach (var condition in transition.conditions)
            {
                if (condition is null)
                {
                    continue;
                }

                if (!controller.Parameters.ContainsKey(condition.parameter))
                {
                    source.Report($"$.transitions[{i}].conditions", $"no parameter '{condition.parameter}'");
                }

                // Added even when its parameter is unknown, so the transition does not silently
                // lose a condition.
                conditions.Add(new AnimatorCondition(condition.parameter, condition.mode, condition.threshold));
            }

            // A negative exit time in the data means none: -1 becomes null, while 0 stays a real
            // exit time of 0.
            controller.AddTransition(new AnimatorTransition(
                transition.from,
                transition.to,
                transition.duration,
                transition.exitTime >= 0f ? transition.exitTime : null,
                [.. conditions])
            {
                CanTransitionToSelf = transition.canTransitionToSelf,
            });
        }

        return controller;
    }
}
