using System.Numerics;

using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>Keeps the two anchors at <see cref="Distance"/>; with <see cref="MaxDistanceOnly"/> it acts like a rope (only a maximum).</summary>
public sealed class DistanceJoint2D : Joint2D
{
    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private bool _maxDistanceOnly;

    /// <summary>Target distance; filled from the bodies' placement at build time while <see cref="AutoConfigureDistance"/> is set.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = MathF.Max(0.005f, value);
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

    public bool MaxDistanceOnly
    {
        get => _maxDistanceOnly;
        set
        {
            _maxDistanceOnly = value;
            Rebuild();
        }
    }

    private protected override AetherJoint CreateJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float currentDistance)
    {
        if (_autoConfigureDistance)
        {
            _distance = MathF.Max(0.005f, currentDistance);
        }

        if (_maxDistanceOnly)
        {
            return new RopeJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false) { MaxLength = _distance };
        }

        return new DistanceJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false)
        {
            Length = _distance,
            Frequency = 0f,
            DampingRatio = 0f,
        };
    }
}
