/*
 * Turns content keys into an AnimationCurve in two passes: ToCurve first adds the usable keys in
 * time order, then sets tangents by index, once the neighbours they depend on are present.
 */
namespace Fletch.Engine.Animation;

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

    /// <summary>
    /// Overwrites the curve's own Clamp default in ToCurve, even when content leaves it out.
    /// </summary>
    public WrapMode preWrapMode;

    public WrapMode postWrapMode;

    public AnimationCurve ToCurve()
    {
        var curve = new AnimationCurve { PreWrapMode = preWrapMode, PostWrapMode = postWrapMode };
        var explicitTangents = new List<int>();
        foreach (var key in keys)
        {
            // Entries without both time and value are dropped; an entry of three numbers counts as
            // a plain pair.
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
                // Step wins over tangents given in the key; time is unchanged, so order holds.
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
