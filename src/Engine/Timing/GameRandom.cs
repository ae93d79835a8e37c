using Fletch.Engine.Hosting;
namespace Fletch.Engine;

/// <summary>
/// The engine's one seedable random source. Whole-number ranges include the lower bound and exclude the upper
/// (returning the lower bound when both are equal); float ranges include both bounds.
/// </summary>
public static class GameRandom
{
    private static Random Source => EngineRuntime.Current.Random;

    public static void InitState(int seed) => EngineRuntime.Current.Random = new Random(seed);

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive == minInclusive)
        {
            return minInclusive;
        }

        if (maxExclusive < minInclusive)
        {
            // Reversed bounds: the range runs downwards and still excludes the first argument's counterpart.
            return maxExclusive + 1 + Source.Next(minInclusive - maxExclusive);
        }

        return Source.Next(minInclusive, maxExclusive);
    }

    public static float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        return minInclusive + ((maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(Source.Next(0, 16_777_217) / 16_777_216.0);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var radius = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
