/*
 * Composes a capsule from a box and two circles, using the factories of the other 2D colliders, so
 * one collider can own three fixtures.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A capsule fitted into <see cref="Size"/>: a box with a round cap at each end of its long axis.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 _size = Vector2.One;
    [SerializeField]
    private CapsuleDirection2D _direction;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection2D Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        var width = MathF.Abs(_size.X);
        var height = MathF.Abs(_size.Y);
        var vertical = _direction == CapsuleDirection2D.Vertical;
        var radius = (vertical ? width : height) * 0.5f;
        var length = vertical ? height : width;
        // Length left between the cap centres. A vertical size of (1, 3) gives radius 0.5 and
        // straight 2: a 1 by 2 box with circles at y = 1 and y = -1, 3 high in all.
        var straight = length - (2f * radius);
        if (straight <= 0.001f)
        {
            // Shorter than it is wide: just the round part.
            shapes.Add(CircleCollider2D.CreateCircle(frame, Vector2.Zero, MathF.Min(width, height) * 0.5f));
            // Without this return a vertical size of (2, 1) would go on with straight = -1; it
            // ends as one circle of radius 0.5.
            return;
        }

        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var boxSize = vertical ? new Vector2(width, straight) : new Vector2(straight, height);
        shapes.Add(BoxCollider2D.CreateBox(frame, Vector2.Zero, boxSize));
        shapes.Add(CircleCollider2D.CreateCircle(frame, axis * (straight * 0.5f), radius));
        shapes.Add(CircleCollider2D.CreateCircle(frame, -axis * (straight * 0.5f), radius));
    }
}
