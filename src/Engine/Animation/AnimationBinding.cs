namespace Fletch.Engine.Animation;

/// <summary>One curve of a clip: the object (path of child names from the animator, "" for itself), the property and the curve.</summary>
public sealed class AnimationBinding
{
    public AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path ?? string.Empty;
        Property = property;
        Curve = curve;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public AnimationCurve Curve { get; }
}
