using System.Numerics;
using Fletch.Engine.Content;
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

    /// <summary>How many engine objects this process has created so far (tools tell frames that create objects apart).</summary>
    public static int CreatedCount => Volatile.Read(ref s_nextInstanceId);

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

    /// <summary>Creates an instance of a template under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Creates an instance of a template at a world position and rotation.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>Clones a live object tree under <paramref name="parent"/>; references inside the tree point into the clone.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Template.FromSceneObject(original).Instantiate(parent);

    /// <summary>Clones the object tree of a component and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var clone = Instantiate(original.SceneObject, parent);
        var index = original.SceneObject.ComponentList.IndexOf(original);
        return clone.ComponentList.Count > index && clone.ComponentList[index] is T same ? same : clone.GetComponent<T>()!;
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
