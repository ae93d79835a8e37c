using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>The settings of an arrow's rigid body, saved at start so that a destroyed body can be rebuilt.</summary>
public sealed class RigidbodySettings
{
    public float mass;
    public float drag;
    public float angularDrag;
    public float gravityScale;

    /// <summary>Never captured nor applied: a rebuilt body is dynamic.</summary>
    public bool isKinematic;

    public RigidbodyInterpolation2D interpolation;
    public CollisionDetectionMode2D collisionDetectionMode;
    public RigidbodyConstraints2D constraints;

    public void Capture(Rigidbody2D body)
    {
        mass = body.Mass;
        drag = body.Drag;
        angularDrag = body.AngularDrag;
        gravityScale = body.GravityScale;
        interpolation = body.Interpolation;
        collisionDetectionMode = body.CollisionDetectionMode;
        constraints = body.Constraints;
    }

    public void Apply(Rigidbody2D body)
    {
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        body.GravityScale = gravityScale;
        body.Interpolation = interpolation;
        body.CollisionDetectionMode = collisionDetectionMode;
        body.Constraints = constraints;
    }
}
