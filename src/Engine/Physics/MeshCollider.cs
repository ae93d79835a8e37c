using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>The convex hull of a mesh's vertices (local space). Non-convex meshes are treated as their hull.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Vector3[] _vertices = [];

    /// <summary>Always true: only convex mesh colliders are supported.</summary>
    public static bool Convex => true;

    /// <summary>The mesh vertices; at least four points that are not all in one plane make a shape.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateLocalShape(Vector3 scale)
    {
        if (_vertices.Length < 4)
        {
            return null;
        }

        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = (_vertices[i] * scale).ToJitter();
        }

        // The point cloud recentres itself on its centre of mass (Jitter's body origin); move it back into place.
        var cloud = new PointCloudShape(points);
        var shift = cloud.Shift;
        return shift.LengthSquared() > 1e-12f ? new TransformedShape(cloud, shift, JMatrix.Identity) : cloud;
    }
}
