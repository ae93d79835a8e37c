/*
 * Builds the outline of a turned rectangle by walking a quarter arc round each corner, giving 20
 * points, or 4 when the radius is zero.
 */
using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>A rectangle with round corners, centred at <see cref="Center"/> and turned by <see cref="Rotation"/> degrees in the bone's space.</summary>
public sealed class RoundedRectAttachment(string name, Vector2 center, Vector2 size, float cornerRadius, float rotation) : Attachment(name)
{
    private const int CornerSegments = 4;

    public Vector2 Center { get; } = center;

    public Vector2 Size { get; } = size;

    public float CornerRadius { get; } = cornerRadius;

    public float Rotation { get; } = rotation;

    public override void AppendOutline(List<Vector2> points)
    {
        // Abs keeps both halves non-negative, as Clamp throws when its maximum is below its
        // minimum. A size of 0.5 by 0.1 limits the radius to 0.05.
        var half = Vector2.Abs(Size) * 0.5f;
        var radius = Math.Clamp(CornerRadius, 0f, MathF.Min(half.X, half.Y));
        var inner = half - new Vector2(radius, radius);
        var turn = Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f);
        ReadOnlySpan<Vector2> corners = [new(inner.X, -inner.Y), new(inner.X, inner.Y), new(-inner.X, inner.Y), new(-inner.X, -inner.Y)];
        for (var c = 0; c < 4; c++)
        {
            // Arcs start at -90, 0, 90 and 180 degrees, matching the order of the corners, so the
            // points run round without crossing.
            var startAngle = (c - 1) * MathF.PI * 0.5f;
            for (var s = 0; s <= CornerSegments; s++)
            {
                var angle = startAngle + (MathF.PI * 0.5f * s / CornerSegments);
                var local = corners[c] + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
                points.Add(Center + Vector2.Transform(local, turn));
                // With no radius all points of a corner coincide, so one is enough.
                if (radius <= 0f)
                {
                    break;
                }
            }
        }
    }
}
