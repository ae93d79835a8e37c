/*
 * Supplies the box shape that Collider binds to a body, and rebinds when the size changes.
 */
using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateLocalShape(Vector3 scale)
    {
        // Negative sizes count as positive, and the 0.001 floor gives a flat box some thickness.
        var size = Vector3.Abs(_size * scale);
        return new BoxShape(MathF.Max(size.X, 0.001f), MathF.Max(size.Y, 0.001f), MathF.Max(size.Z, 0.001f));
    }
}
