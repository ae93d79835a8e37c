/*
 * Keeps the level's world in step with resets. The obstacle list is refilled from the scene, while
 * obstacles that die are remembered separately through their death events, so that a reset can
 * bring them back and then forget them. Ropes follow a blueprint scheme: the designed ones are
 * switched off at the start and only copies under the broken rope holder are played with, so a
 * reset throws the copies away and spawns new ones. The holder must exist before the first copy is
 * made.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>The level manager's dealings with the world's obstacles, ropes, collectables and effects.</summary>
public sealed partial class LevelManager
{
    /// <summary>Every active obstacle in the level template; rebuilt every frame.</summary>
    public List<Obstacle> Obstacles = new(50);

    /// <summary>
    /// Filled by death events and emptied by a reset. It is kept apart from the obstacle list
    /// because that one holds active obstacles only, so a dead one that was switched off would be
    /// missed there.
    /// </summary>
    private readonly List<Obstacle> m_deadObstacles = [];
    private RopeHolder[] m_originalRopeHolders = [];

    /// <summary>Every obstacle of the level goes back to its start (the drawing input calls this).</summary>
    internal void ResetObstaclesToStartPosition()
    {
        foreach (Obstacle obstacle in Obstacles)
        {
            obstacle.ResetToStartPosition();
        }
    }

    private void CountCollectables(Transform root)
    {
        TotalCoinsInLevel = 0;
        TotalKeysInLevel = 0;
        List<Collectable> collectables = [];
        root.SceneObject.GetComponentsInChildren(collectables);
        foreach (Collectable collectable in collectables)
        {
            if (collectable.CompareTag(GameConstants.CoinTag))
            {
                TotalCoinsInLevel++;
            }
            else if (collectable.CompareTag(GameConstants.KeyTag))
            {
                TotalKeysInLevel++;
            }
        }
    }

    private void CollectObstacles(Transform root) => root.SceneObject.GetComponentsInChildren(Obstacles);

    private void OnObstacleDeath(ObstacleDeathEvent death)
    {
        if (death.obstacle is Obstacle obstacle)
        {
            m_deadObstacles.Add(obstacle);
        }
    }

    private void RestoreDeadObstacles()
    {
        foreach (Obstacle obstacle in m_deadObstacles)
        {
            // An obstacle may have been destroyed since its death was noted, and such an entry is
            // skipped.
            if (IsAlive(obstacle))
            {
                obstacle.ResetToStartPosition();
            }
        }

        m_deadObstacles.Clear();
    }

    /// <summary>The level's ropes as designed become inactive blueprints; the player plays with active copies.</summary>
    private void CaptureRopeBlueprints()
    {
        List<RopeHolder> holders = [];
        LevelRoot.SceneObject.GetComponentsInChildren(holders);
        // The array is taken before any copy is spawned, so a copy can never become a blueprint
        // itself.
        m_originalRopeHolders = [.. holders];
        foreach (RopeHolder holder in m_originalRopeHolders)
        {
            holder.SceneObject.SetActive(false);
            SpawnRopeCopy(holder);
        }
    }

    /// <summary>Cut ropes, split lines and fallen loads go; fresh copies of the blueprints take their place.</summary>
    private void RebuildRopes()
    {
        if (BrokenRopeHolder is not { } holder)
        {
            return;
        }

        for (int i = 0; i < holder.ChildCount; i++)
        {
            Destroy(holder.GetChild(i).SceneObject);
        }

        foreach (RopeHolder blueprint in m_originalRopeHolders)
        {
            if (IsAlive(blueprint))
            {
                SpawnRopeCopy(blueprint);
            }
        }
    }

    private void SpawnRopeCopy(RopeHolder blueprint)
    {
        SceneObject copy = Instantiate(blueprint.SceneObject, BrokenRopeHolder);
        copy.Transform.Position = blueprint.Transform.Position;
        copy.Transform.Rotation = blueprint.Transform.Rotation;
        // The copy has a different parent than its blueprint, so it takes the world scale: a rope
        // of local scale 1 under a parent of scale 2 gets 2. This matches as long as the holder's
        // own world scale is 1.
        copy.Transform.LocalScale = blueprint.Transform.LossyScale;
        // The blueprint is inactive, so its copy is switched on here, once it is in place.
        copy.SetActive(true);
    }

    private static void HandCrashParticleToAutoDestroy(ObjectHandle handle)
    {
        // The caller has already checked the handle, so its object is there.
        if (handle.obj!.GetComponent<AutoDestroyParticle>() is { } autoDestroy)
        {
            autoDestroy.CreateWithObjectHandle(handle);
        }
        else
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Object '{0}' is missing 'AutoDestroyParticle' Component!", handle.obj.Name));
        }
    }
}
