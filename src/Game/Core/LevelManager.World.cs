using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The level manager's dealings with the world's obstacles, ropes, collectables and effects.</summary>
public sealed partial class LevelManager
{
    private void CountCollectables(Transform root)
    {
        TotalCoinsInLevel = 0;
        TotalKeysInLevel = 0;
        _ = root;
    }

    private void CollectObstacles(Transform root) => _ = root;

    private void OnObstacleDeath(ObstacleDeathEvent death) => _ = death;

    private void RestoreDeadObstacles()
    {
    }

    private void CaptureRopeBlueprints()
    {
    }

    private void RebuildRopes()
    {
    }

    private static void HandCrashParticleToAutoDestroy(ObjectHandle handle) => _ = handle;
}
