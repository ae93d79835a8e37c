using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Scenes;

namespace TesselHelpers;

/// <summary>
/// A fixed number of instances of one template, created once by <see cref="Init"/> as inactive children of the
/// pool's object and lent out with <see cref="AcquireObject"/>. A full pool lends nothing and creates nothing.
/// Every active-scene change takes all lent objects back.
/// </summary>
/// <remarks>
/// Instances are copies of <see cref="m_template"/> (a content template, or the snapshot of a live prototype
/// taken by <see cref="UsePrototype"/>); code may instead supply <see cref="InstanceFactory"/>, which wins.
/// </remarks>
public sealed class ObjectPool : Component
{
    public const int DefaultCapacity = 100;

    public Template? m_template;
    [SerializeField]
    private int m_capacity = DefaultCapacity;

    // Run-time state: never read from content nor copied into clones.
    private SceneObject[] m_objects = [];
    private bool[] m_objectsInUse = [];
    private Action<Scene, Scene>? m_sceneChangedHandler;
    private bool m_initialized;

    /// <summary>Creates one fresh instance in place of the template; the pool parents and deactivates it.</summary>
    [field: NonSerialized]
    public Func<SceneObject>? InstanceFactory { get; set; }

    /// <summary>Number of slots; fixed once <see cref="Init"/> has run.</summary>
    public int Capacity
    {
        get => m_capacity;
        set
        {
            if (Initialized)
            {
                Log.Warning($"ObjectPool {SceneObject.Name} is initialised; its capacity stays {m_capacity}.");
                return;
            }

            m_capacity = Math.Max(0, value);
        }
    }

    public bool Initialized => m_initialized;

    /// <summary>Makes the pool hold copies of <paramref name="prototype"/> as it is now.</summary>
    public void UsePrototype(SceneObject prototype) => m_template = Template.FromSceneObject(prototype);

    /// <summary>Creates the instances, all inactive and free, and starts following scene changes. Runs once.</summary>
    public void Init()
    {
        if (Initialized)
        {
            return;
        }

        if (InstanceFactory is null && m_template is null)
        {
            Log.Error($"ObjectPool {SceneObject.Name} has no way to create instances of its template; it stays empty.");
            return;
        }

        m_capacity = Math.Max(0, m_capacity);
        m_objects = new SceneObject[m_capacity];
        m_objectsInUse = new bool[m_capacity];
        for (int i = 0; i < m_capacity; i++)
        {
            SceneObject instance = InstanceFactory?.Invoke() ?? m_template!.Instantiate(Transform);
            if (instance.Transform.Parent != Transform)
            {
                instance.Transform.SetParent(Transform, worldPositionStays: false);
            }

            instance.SetActive(false);
            m_objects[i] = instance;
        }

        m_sceneChangedHandler = OnActiveSceneChanged;
        SceneManager.ActiveSceneChanged += m_sceneChangedHandler;
        m_initialized = true;
    }

    /// <summary>
    /// Lends the first free instance, activated and placed at the given world position and rotation and local
    /// scale. When every slot is in use, logs a warning and returns a handle without object and with slot −1.
    /// </summary>
    public ObjectHandle AcquireObject(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        for (int i = 0; i < m_objectsInUse.Length; i++)
        {
            if (m_objectsInUse[i])
            {
                continue;
            }

            SceneObject instance = m_objects[i];
            if (!EngineObject.IsAlive(instance))
            {
                // Somebody destroyed a pooled object; the slot is lost rather than lent out dead.
                continue;
            }

            m_objectsInUse[i] = true;
            instance.SetActive(true);
            instance.Transform.Position = position;
            instance.Transform.Rotation = rotation;
            instance.Transform.LocalScale = scale;
            return new ObjectHandle(instance, this, i);
        }

        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ObjectPool {0} capacity {1} reached!", SceneObject.Name, m_capacity));
        return new ObjectHandle(null, this, -1);
    }

    /// <summary>Deactivates the handle's object and marks its slot free.</summary>
    public void FreeObject(ObjectHandle handle)
    {
        int index = handle.indexInPool;
        if (index < 0 || index >= m_objects.Length || !ReferenceEquals(m_objects[index], handle.obj))
        {
            return;
        }

        if (EngineObject.IsAlive(handle.obj))
        {
            handle.obj!.SetActive(false);
        }

        m_objectsInUse[index] = false;
    }

    /// <summary>Whether the slot is lent out.</summary>
    public bool IsInUse(int indexInPool) =>
        indexInPool >= 0 && indexInPool < m_objectsInUse.Length && m_objectsInUse[indexInPool];

    protected override void OnDestruction()
    {
        if (m_sceneChangedHandler is not null)
        {
            SceneManager.ActiveSceneChanged -= m_sceneChangedHandler;
            m_sceneChangedHandler = null;
        }
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => FreeAll();

    private void FreeAll()
    {
        for (int i = 0; i < m_objects.Length; i++)
        {
            if (EngineObject.IsAlive(m_objects[i]))
            {
                m_objects[i].SetActive(false);
            }

            m_objectsInUse[i] = false;
        }
    }
}
