using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// What <see cref="ObjectPool.AcquireObject"/> hands out: the pooled object, its pool and its slot. A failed
/// acquisition has no object and slot −1. Free a handle once and then drop it: after its slot was handed out
/// anew, freeing it again would take the object from its new user.
/// </summary>
public readonly record struct ObjectHandle(SceneObject? obj, ObjectPool? pool, int indexInPool)
{
    public bool IsValid() => EngineObject.IsAlive(obj);

    /// <summary>Returns the object to its pool; nothing happens when the pool no longer exists.</summary>
    public void Free()
    {
        if (EngineObject.IsAlive(pool))
        {
            pool!.FreeObject(this);
        }
    }
}
