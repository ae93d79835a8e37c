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
