namespace Fletch.Engine.Animation;

/// <summary>An animation clip in content: named curves of object properties.</summary>
public sealed class AnimationClipData
{
    public string name = string.Empty;

    /// <summary>Seconds; at least the last key's time.</summary>
    public float length;

    public bool loop;

    public List<AnimationCurveData> curves = [];

    public AnimationClip ToClip(string fallbackName)
    {
        var clip = new AnimationClip(string.IsNullOrEmpty(name) ? fallbackName : name, length, loop);
        foreach (var curve in curves)
        {
            if (curve is not null)
            {
                clip.Add(curve.path, curve.property, curve.ToCurve());
            }
        }

        return clip;
    }
}

/// <summary>
/// One curve: keys as <c>[time, value]</c> (smooth tangents) or <c>[time, value, inTangent, outTangent]</c>;
/// <see cref="step"/> holds each value until the next key.
/// </summary>
public sealed class AnimationCurveData
{
    public string path = string.Empty;

    public AnimatedProperty property;

    public List<float[]> keys = [];

    public bool step;

    public WrapMode preWrapMode;

    public WrapMode postWrapMode;

    public AnimationCurve ToCurve()
    {
        var curve = new AnimationCurve { PreWrapMode = preWrapMode, PostWrapMode = postWrapMode };
        var explicitTangents = new List<int>();
        foreach (var key in keys)
        {
            if (key is null || key.Length < 2)
            {
                continue;
            }

            var index = curve.AddKey(new Keyframe(key[0], key[1], key.Length >= 4 ? key[2] : 0f, key.Length >= 4 ? key[3] : 0f));
            if (key.Length >= 4)
            {
                explicitTangents.Add(index);
            }
        }

        for (var i = 0; i < curve.Length; i++)
        {
            if (step)
            {
                var key = curve[i];
                curve.keys[i] = new Keyframe(key.time, key.value, float.PositiveInfinity, float.PositiveInfinity);
            }
            else if (!explicitTangents.Contains(i))
            {
                curve.SmoothTangents(i);
            }
        }

        return curve;
    }
}

public sealed class AnimatorParameterData
{
    public string name = string.Empty;

    public AnimatorParameterType type;

    public float defaultValue;
}

public sealed class AnimatorStateData
{
    public string name = string.Empty;

    /// <summary>The name of a clip in the controller's <c>clips</c>, or the asset id of a clip file; empty plays nothing.</summary>
    public string clip = string.Empty;

    public float speed = 1f;
}

public sealed class AnimatorConditionData
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode;

    public float threshold;
}

public sealed class AnimatorTransitionData
{
    /// <summary>Source state, or "Any".</summary>
    public string from = AnimatorTransition.AnyState;

    public string to = string.Empty;

    /// <summary>Cross-fade in seconds.</summary>
    public float duration;

    /// <summary>Normalized exit time; negative means none.</summary>
    public float exitTime = -1f;

    public bool canTransitionToSelf;

    public List<AnimatorConditionData> conditions = [];
}

/// <summary>An animator controller in content (content/animations/*.json), clips inline or by id.</summary>
public sealed class AnimatorControllerData
{
    public string defaultState = string.Empty;

    public List<AnimatorParameterData> parameters = [];

    public List<AnimatorStateData> states = [];

    public List<AnimatorTransitionData> transitions = [];

    public List<AnimationClipData> clips = [];
}
