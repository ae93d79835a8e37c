namespace Fletch.Engine.Animation;

/// <summary>The state an animator is in: name hashes, normalized time (loops count up past 1), length and speed. Empty when no state is loaded.</summary>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, int FullPathHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsEmpty => ShortNameHash == 0 && FullPathHash == 0 && Length == 0f;

    /// <summary>Matches the short name ("Idle") or the full path ("Base Layer.Idle").</summary>
    public bool IsName(string name) =>
        !IsEmpty && (Animator.StringToHash(name) == ShortNameHash || Animator.StringToHash(name) == FullPathHash);
}
