using Fletch.Engine.Content;

namespace Fletch.Engine.Animation;

/// <summary>Curves that move, scale, turn, tint, fade and show objects over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly List<AnimationBinding> _bindings = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds (at least the last key's time).</summary>
    public float Length { get; private set; }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _bindings.Add(new AnimationBinding(path, property, curve));
        if (curve.Length > 0)
        {
            Length = MathF.Max(Length, curve[curve.Length - 1].time);
        }

        return this;
    }
}
