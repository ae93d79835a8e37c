namespace Fletch.Engine.Physics;

/// <summary>Angle limits of a hinge in degrees, relative to the angle the bodies had when the joint was built.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
