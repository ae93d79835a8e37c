using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the joints that hold their anchors at a <see cref="Distance"/> (rigidly, as a rope or as a spring):
/// the distance and its automatic configuration from the bodies' placement.
/// </summary>
public abstract class DistanceJointBase2D : Joint2D
{
    private const float MinimumDistance = 0.005f;

    [SerializeField]
    private float _distance = 1f;
    [SerializeField]
    private bool _autoConfigureDistance = true;

    private protected DistanceJointBase2D()
    {
    }

    /// <summary>Target distance; filled from the bodies' placement at build time while <see cref="AutoConfigureDistance"/> is set.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = MathF.Max(MinimumDistance, value);
            _autoConfigureDistance = false;
            Rebuild();
        }
    }

    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set
        {
            _autoConfigureDistance = value;
            Rebuild();
        }
    }

    private protected sealed override AetherJoint CreateJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float currentDistance)
    {
        if (_autoConfigureDistance)
        {
            _distance = MathF.Max(MinimumDistance, currentDistance);
        }

        return CreateDistanceJoint(connected, own, localAnchorConnected, localAnchorOwn, _distance);
    }

    /// <summary>Builds the constraint once the distance for this build is known.</summary>
    private protected abstract AetherJoint CreateDistanceJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float distance);
}
