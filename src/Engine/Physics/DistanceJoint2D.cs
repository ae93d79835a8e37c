/*
 * Holds two anchors at a distance with one of two Aether joints: a rope that only caps the gap, or
 * a rigid rod. The base class settles the distance and then calls CreateDistanceJoint.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>Keeps the two anchors at <see cref="Distance"/>; with <see cref="MaxDistanceOnly"/> it acts like a rope (only a maximum).</summary>
public sealed class DistanceJoint2D : DistanceJointBase2D
{
    [SerializeField]
    private bool _maxDistanceOnly;

    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            _maxDistanceOnly = value;
            // The mode decides the joint's class, so a live joint must be replaced; without one,
            // only the field changes.
            Rebuild();
        }
    }

    private protected override AetherJoint CreateDistanceJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float distance)
    {
        if (_maxDistanceOnly)
        {
            return new RopeJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false) { MaxLength = distance };
        }

        // A frequency of zero makes the joint rigid instead of a spring.
        return new DistanceJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false)
        {
            Length = distance,
            Frequency = 0f,
            DampingRatio = 0f,
        };
    }
}
