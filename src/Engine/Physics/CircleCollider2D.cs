/*
 * Builds a single circle fixture shape, and lends its factory to the caps of CapsuleCollider2D.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around the collider's offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame) =>
        shapes.Add(CreateCircle(frame, Vector2.Zero, _radius));

    /// <summary>
    /// A circle cannot stretch, so the larger axis scale sets its radius: 0.5 under scale (2, 1)
    /// becomes 1. The centre is mapped through the full frame.
    /// </summary>
    internal static CircleShape CreateCircle(in ShapeFrame frame, Vector2 centre, float radius) =>
        new(MathF.Max(MathF.Abs(radius) * frame.RadiusScale, 0.001f), 1f) { Position = frame.ToBody(centre) };
}
