using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's 2D physics world. Queries write into caller buffers and return
/// the number of results, so they allocate nothing.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    public static PhysicsWorld2D World => PhysicsWorld2D.ForCurrentRuntime();

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool QueriesStartInColliders
    {
        get => World.QueriesStartInColliders;
        set => World.QueriesStartInColliders = value;
    }

    /// <summary>Layer names and the collision matrix in use.</summary>
    public static PhysicsLayerSettings LayerSettings => World.Layers;

    /// <summary>Replaces the layer names and matrix with the contents of a settings file (see <see cref="PhysicsLayerSettings"/>).</summary>
    public static void LoadLayerSettings(string path) => World.Layers.CopyFrom(PhysicsLayerSettings.Load(path));

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.Layers.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.Layers.ShouldCollide(layerA, layerB);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns the count.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, results, distance, layerMask);

    /// <inheritdoc cref="Raycast(Vector2, Vector2, RaycastHit2D[], float, int)"/>
    public static int RaycastAll(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>Fills <paramref name="results"/> with every collider a moving circle touches, nearest first; returns the count.</summary>
    public static int CircleCastAll(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.CircleCastAll(origin, radius, direction, results, distance, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) => World.OverlapCircle(point, radius, layerMask);

    public static int OverlapCircleAll(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers) =>
        World.OverlapCircleAll(point, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    public static int OverlapPointAll(Vector2 point, Collider2D[] results, int layerMask = AllLayers) => World.OverlapPointAll(point, results, layerMask);
}
