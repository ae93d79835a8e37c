/*
 * Evaluates a colour over time from two independent key lists, one for colour and one for alpha.
 * SetKeys copies and sorts both lists, and Evaluate clamps the time, searches each list on its own
 * and merges the two results. The searches rely on ascending key times, so code that fills the
 * public lists directly must keep that order itself. The mode field applies to both lists.
 */
namespace Fletch.Engine.Animation;

/// <summary>A colour over [0, 1] from colour keys and separate alpha keys (white and opaque when a list is empty).</summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientColorKey> colorKeys = [];

    public List<GradientAlphaKey> alphaKeys = [];

    public GradientMode mode = GradientMode.Blend;

    public Gradient()
    {
    }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient FromTo(Color from, Color to) => new(
        [new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
        [new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f)]);

    /// <summary>
    /// Copies the sequences, so later changes to the caller's collections have no effect here.
    /// List.Sort is not stable: keys that share a time may end up in either order.
    /// </summary>
    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        colorKeys = [.. colors];
        alphaKeys = [.. alphas];
        colorKeys.Sort(static (a, b) => a.time.CompareTo(b.time));
        alphaKeys.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var color = EvaluateColor(time);
        // Alpha comes only from the alpha keys; the alpha stored in a colour key is overwritten
        // here.
        return color with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        var keys = colorKeys;
        if (keys.Count == 0)
        {
            return Color.White;
        }

        if (time <= keys[0].time)
        {
            return keys[0].color;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            // The first key at or after the time closes the segment, and the key before it opens
            // it.
            if (time <= keys[i].time)
            {
                // Fixed takes the segment's closing key: with keys at 0 and 1, time 0.25 gives the
                // colour of the key at 1.
                if (mode == GradientMode.Fixed)
                {
                    return keys[i].color;
                }

                var span = keys[i].time - keys[i - 1].time;
                // With keys at 0.2 and 0.6, time 0.3 gives a span of 0.4 and t = 0.25.
                var t = span <= 0f ? 1f : (time - keys[i - 1].time) / span;
                return Color.Lerp(keys[i - 1].color, keys[i].color, t);
            }
        }

        // Past the last key its colour holds.
        return keys[^1].color;
    }

    /// <summary>
    /// Same search as EvaluateColor, but over the alpha keys, whose count and times may differ from
    /// the colour keys.
    /// </summary>
    private float EvaluateAlpha(float time)
    {
        var keys = alphaKeys;
        if (keys.Count == 0)
        {
            return 1f;
        }

        if (time <= keys[0].time)
        {
            return keys[0].alpha;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                if (mode == GradientMode.Fixed)
                {
                    return keys[i].alpha;
                }

                var span = keys[i].time - keys[i - 1].time;
                var t = span <= 0f ? 1f : (time - keys[i - 1].time) / span;
                return Mathf.Lerp(keys[i - 1].alpha, keys[i].alpha, t);
            }
        }

        return keys[^1].alpha;
    }
}
