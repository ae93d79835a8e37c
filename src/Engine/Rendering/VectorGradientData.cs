/*
 * Projects a point onto the gradient axis to get a fraction from 0 to 1, then blends the two
 * colours whose stops enclose it.
 */
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>A linear gradient from <see cref="from"/> to <see cref="to"/> (sprite pixels) through colour stops.</summary>
public sealed class VectorGradientData
{
    public Vector2 from;

    public Vector2 to = new(0f, 100f);

    public List<Color> colors = [];

    /// <summary>Positions of the colours in [0, 1]; evenly spread when missing.</summary>
    public List<float> stops = [];

    public Color Evaluate(Vector2 point)
    {
        if (colors.Count == 0)
        {
            return Color.White;
        }

        if (colors.Count == 1)
        {
            return colors[0];
        }

        var axis = to - from;
        var lengthSquared = axis.LengthSquared();
        // A near-zero axis gives 0; otherwise (0, 25) on the default axis gives 0.25.
        var t = lengthSquared <= 1e-6f ? 0f : Mathf.Clamp01(Vector2.Dot(point - from, axis) / lengthSquared);
        for (var i = 0; i < colors.Count - 1; i++)
        {
            var a = StopAt(i);
            var b = StopAt(i + 1);
            // The last pair also takes a fraction above its upper stop.
            if (t <= b || i == colors.Count - 2)
            {
                // Coinciding stops take the second colour instead of dividing by zero.
                return Color.Lerp(colors[i], colors[i + 1], b - a <= 1e-6f ? 1f : (t - a) / (b - a));
            }
        }

        return colors[^1];
    }

    private float StopAt(int index) => index < stops.Count ? stops[index] : index / (float)(colors.Count - 1);
}
