/*
 * Builds a sphere shape from the serialized radius and a scale, and reports radius changes through
 * ShapeChanged.
 */
using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around the collider's centre.</summary>
public sealed class SphereCollider : Collider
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

    /// <summary>
    /// The largest scale axis wins: radius 0.5 at scale (1, 3, 2) gives 1.5, with 0.001 as floor.
    /// </summary>
    internal override RigidBodyShape? CreateLocalShape(Vector3 scale) =>
        new SphereShape(MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 0.001f));
}
