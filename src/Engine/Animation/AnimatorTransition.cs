namespace Fletch.Engine.Animation;

/// <summary>
/// A way from one state (or any state when <see cref="From"/> is null) to another: taken when every condition holds
/// and, with <see cref="ExitTime"/>, once the source state's normalized time reached it. <see cref="Duration"/> is the
/// cross-fade in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, float duration = 0f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        From = string.IsNullOrEmpty(from) || from == AnyState ? null : from;
        To = to;
        Duration = MathF.Max(0f, duration);
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public const string AnyState = "Any";

    public string? From { get; }

    public string To { get; }

    public float Duration { get; }

    public float? ExitTime { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Any-state transitions into their own target state are skipped unless this is set.</summary>
    public bool CanTransitionToSelf { get; init; }
}
