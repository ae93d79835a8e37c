/*
 * Joins two bodies with an Aether revolute joint and translates limits and motor settings from
 * degrees to radians. The base class calls CreateJoint when both bodies exist, while the property
 * setters go through ApplySettings to change a live joint. Both paths end in Configure, so a
 * setting has the same effect before and after building.
 */
using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>Pins two bodies together at the anchor so they can only turn about it, optionally within limits and driven by a motor.</summary>
public sealed class HingeJoint2D : Joint2D
{
    [SerializeField]
    private bool _useLimits;
    [SerializeField]
    private JointAngleLimits2D _limits;
    [SerializeField]
    private bool _useMotor;
    [SerializeField]
    private JointMotor2D _motor = new(0f, 10000f);

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplySettings();
        }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            ApplySettings();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            ApplySettings();
        }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            ApplySettings();
        }
    }

    /// <summary>This body's angle relative to the connected body, in degrees, zero where the joint was built.</summary>
    public float JointAngle => AetherJoint is RevoluteJoint revolute ? revolute.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Turning speed about the hinge in degrees per second.</summary>
    public float JointSpeed => AetherJoint is RevoluteJoint revolute ? revolute.JointSpeed * Mathf.Rad2Deg : 0f;

    private protected override AetherJoint CreateJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float currentDistance)
    {
        var joint = new RevoluteJoint(connected, own, localAnchorConnected.ToAether(), localAnchorOwn.ToAether(), false);
        Configure(joint);
        return joint;
    }

    /// <summary>
    /// Changes the joint in place rather than rebuilding it, so JointAngle keeps its zero. Without
    /// a joint the value just stays in its field until CreateJoint reads it. Both bodies are woken
    /// because a sleeping one would not respond to a new motor or limit.
    /// </summary>
    private void ApplySettings()
    {
        if (AetherJoint is RevoluteJoint revolute)
        {
            Configure(revolute);
            revolute.BodyA.Awake = true;
            revolute.BodyB.Awake = true;
        }
    }

    private void Configure(RevoluteJoint joint)
    {
        // Limits may be given in either order: Min 30 and Max -45 become -45 to 30 degrees, about
        // -0.785 to 0.524 radians.
        var min = MathF.Min(_limits.Min, _limits.Max) * Mathf.Deg2Rad;
        var max = MathF.Max(_limits.Min, _limits.Max) * Mathf.Deg2Rad;
        joint.SetLimits(min, max);
        joint.LimitEnabled = _useLimits;
        // Only the speed is an angle per second and needs converting; the torque passes through
        // unchanged.
        joint.MotorSpeed = _motor.MotorSpeed * Mathf.Deg2Rad;
        joint.MaxMotorTorque = _motor.MaxMotorTorque;
        joint.MotorEnabled = _useMotor;
    }
}
