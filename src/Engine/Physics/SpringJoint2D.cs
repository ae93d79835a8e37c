/*
 * Runs an Aether distance joint as a soft spring. CreateDistanceJoint copies the stored settings
 * into a new joint, while the setters also update a live joint in place, so tuning needs no
 * rebuild.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>A spring between the anchors: it pulls towards <see cref="Distance"/> with <see cref="Frequency"/> (Hz) and <see cref="DampingRatio"/>.</summary>
public sealed class SpringJoint2D : DistanceJointBase2D
{
    [SerializeField]
    private float _frequency = 1f;
    [SerializeField]
    private float _dampingRatio;

    /// <summary>Oscillation frequency in Hz; 0 makes the spring rigid.</summary>
    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = MathF.Max(0f, value);
            // Without a live joint only the field changes, and CreateDistanceJoint reads it later.
            if (AetherJoint is DistanceJoint joint)
            {
                joint.Frequency = _frequency;
                // A sleeping body would not respond to the new value until something else woke it.
                joint.BodyB.Awake = true;
            }
        }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Clamp(value, 0f, 1f);
            if (AetherJoint is DistanceJoint joint)
            {
                joint.DampingRatio = _dampingRatio;
                joint.BodyB.Awake = true;
            }
        }
    }

    private protected override AetherJoint CreateDistanceJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float distance)
    {
        // The connected body becomes BodyA and this object's own body BodyB, the one the setters
        // wake. The final false marks both anchors as local, not world, coordinates.
        return new DistanceJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false)
        {
            Length = distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
    }
}
