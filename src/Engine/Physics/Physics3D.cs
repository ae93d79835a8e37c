namespace Fletch.Engine.Physics;

/// <summary>3D queries of the current runtime's 3D physics world. Layer masks use the physics layers of <see cref="Physics2D"/>.</summary>
public static class Physics3D
{
    public const int DefaultRaycastLayers = Physics2D.DefaultRaycastLayers;

    public static PhysicsWorld3D World => PhysicsWorld3D.ForCurrentRuntime();

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders on the ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(ray, results, maxDistance, layerMask);
}
