using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>An open chain of line segments through <see cref="Points"/> (local space), for ground and walls.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField]
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        for (var i = 0; i + 1 < _points.Length; i++)
        {
            shapes.Add(new EdgeShape(frame.ToBody(_points[i]), frame.ToBody(_points[i + 1])));
        }
    }
}
