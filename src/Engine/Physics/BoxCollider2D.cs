/*
 * Builds a rectangle as one four-cornered polygon in body space. Collider2D calls BuildShapes
 * whenever it creates fixtures, and CapsuleCollider2D reuses CreateBox for its middle part.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Fletch.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the collider's offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField]
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame) =>
        shapes.Add(CreateBox(frame, Vector2.Zero, _size));

    internal static PolygonShape CreateBox(in ShapeFrame frame, Vector2 centre, Vector2 size)
    {
        // The floor applies before scaling: size (2, 0) gives half extents (1, 0.0005), so the
        // polygon keeps some area. Each corner then goes through the frame, which adds the offset
        // and applies the collider's scale and rotation.
        var half = new Vector2(MathF.Max(MathF.Abs(size.X), 0.001f), MathF.Max(MathF.Abs(size.Y), 0.001f)) * 0.5f;
        var vertices = new Vertices(4)
        {
            frame.ToBody(centre + new Vector2(-half.X, -half.Y)),
            frame.ToBody(centre + new Vector2(half.X, -half.Y)),
            frame.ToBody(centre + new Vector2(half.X, half.Y)),
            frame.ToBody(centre + new Vector2(-half.X, half.Y)),
        };
        return new PolygonShape(vertices, 1f);
    }
}
