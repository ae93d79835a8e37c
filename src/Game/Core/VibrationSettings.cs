namespace Assets.Scripts.Game;

/// <summary>
/// The haptic pulse per game moment, each a code of the haptics interface: Selection 0, Success 1, Warning 2,
/// Failure 3, LightImpact 4, MediumImpact 5, HeavyImpact 6, RigidImpact 7, SoftImpact 8, None 9.
/// </summary>
public sealed class VibrationSettings
{
    public const int MediumImpact = 5;

    public int coinCollectHapticType = MediumImpact;
    public int arrowImpactHapticType = MediumImpact;
    public int arrowCrashHapticType = MediumImpact;
    public int arrowFireHapticType = MediumImpact;

    /// <summary>Kept for designers; no game moment plays it.</summary>
    public int unlockSkinHapticType = MediumImpact;

    public int drawHapticType = MediumImpact;
    public int hitEnemyHapticType = MediumImpact;

    /// <summary>Minimum seconds between two haptics while drawing.</summary>
    public float drawVibrationTimeInterval = 0.1f;
}
