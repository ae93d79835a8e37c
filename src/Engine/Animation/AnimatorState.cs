namespace Fletch.Engine.Animation;

/// <summary>A named state that plays a clip (or nothing) at a speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }
}
