/*
 * Turns a centre and radius into a 24-point outline in bone space, one point each 15 degrees from
 * the positive x axis.
 */
using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>A filled circle in the bone's local space.</summary>
public sealed class CircleAttachment(string name, Vector2 center, float radius) : Attachment(name)
{
    private const int Segments = 24;

    public Vector2 Center { get; } = center;

    public float Radius { get; } = radius;

    public override void AppendOutline(List<Vector2> points)
    {
        // Stops before a full turn, which would repeat the first point.
        for (var i = 0; i < Segments; i++)
        {
            var angle = MathF.Tau * i / Segments;
            points.Add(Center + new Vector2(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius));
        }
    }
}
