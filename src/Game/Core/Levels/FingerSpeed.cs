using System.Globalization;

namespace Assets.Scripts.Game;

/// <summary>
/// How fast a replayed finger drags along a solution's path, in world units per frame (60 frames a second). A person
/// draws slower or faster than the replay's usual pace; a level whose solution wins at one pace only is fragile.
/// </summary>
public readonly record struct FingerSpeed(string Name, float UnitsPerFrame)
{
    /// <summary>A careful finger: the screen's height in about two seconds.</summary>
    public static readonly FingerSpeed Slow = new("slow", 0.15f);

    /// <summary>The replay's usual pace.</summary>
    public static readonly FingerSpeed Normal = new("normal", 0.3f);

    /// <summary>A quick stroke: the screen's height in about 0.4 s.</summary>
    public static readonly FingerSpeed Fast = new("fast", 0.8f);

    /// <summary>The three paces, slow first.</summary>
    public static IReadOnlyList<FingerSpeed> All { get; } = [Slow, Normal, Fast];

    /// <summary>One of <see cref="All"/> by name ("slow", "normal", "fast"), any case.</summary>
    public static FingerSpeed? Parse(string? name)
    {
        foreach (FingerSpeed speed in All)
        {
            if (string.Equals(speed.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return speed;
            }
        }

        return null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({UnitsPerFrame} units/frame)");
}
