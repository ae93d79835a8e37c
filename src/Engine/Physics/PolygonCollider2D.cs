using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Fletch.Engine.Physics;

/// <summary>
/// A convex polygon through <see cref="Points"/> (local space). Concave outlines are replaced by their convex hull;
/// outlines with more than eight points are split into fans of convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField]
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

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
        if (_points.Length < 3)
        {
            return;
        }

        if (_points.Length <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(ToBody(frame, 0, _points.Length), 1f));
            return;
        }

        // A fan of pieces around the first point keeps each piece within Aether's vertex limit.
        var step = nkast.Aether.Physics2D.Settings.MaxPolygonVertices - 2;
        for (var start = 1; start < _points.Length - 1; start += step)
        {
            var count = Math.Min(step + 1, _points.Length - start);
            var vertices = new Vertices(count + 1) { frame.ToBody(_points[0]) };
            for (var i = 0; i < count; i++)
            {
                vertices.Add(frame.ToBody(_points[start + i]));
            }

            if (vertices.Count >= 3)
            {
                shapes.Add(new PolygonShape(vertices, 1f));
            }
        }
    }

    private Vertices ToBody(in ShapeFrame frame, int start, int count)
    {
        var vertices = new Vertices(count);
        for (var i = start; i < start + count; i++)
        {
            vertices.Add(frame.ToBody(_points[i]));
        }

        return vertices;
    }
}
