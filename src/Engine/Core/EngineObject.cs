using Fletch.Engine.Hosting;
namespace Fletch.Engine;

/// <summary>
/// Base of everything that lives in a scene. Destruction is deferred to the end of the frame by
/// <see cref="Destroy"/> and immediate with <see cref="DestroyImmediate"/>; afterwards
/// <see cref="IsDestroyed"/> is true and <see cref="IsAlive"/> reports false.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public string Name { get; set; }

    /// <summary>Unique, increasing identity of this object within the process.</summary>
    public int InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction has been requested and will happen at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        EngineRuntime.Current.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now, running its deactivation and destruction hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
