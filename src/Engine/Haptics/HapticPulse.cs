namespace Fletch.Engine.Haptics;

/// <summary>A played haptic pulse: the type code (Selection 0, Success 1, Warning 2, Failure 3, LightImpact 4,
/// MediumImpact 5, HeavyImpact 6, RigidImpact 7, SoftImpact 8, None 9), when (unscaled seconds) and in which frame.</summary>
public readonly record struct HapticPulse(int Type, float Time, int Frame);
