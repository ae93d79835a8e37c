using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The engine calls the hooks below at fixed moments;
/// a component pays nothing for hooks it does not override.
/// </summary>
/// <remarks>
/// Hook order, as the runtime guarantees it:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component is added to an object that is active in the hierarchy,
/// or when its object first becomes active. During template instantiation every component of the clone is created
/// first (depth-first, in component order) and then the activation hooks run in the same order.</item>
/// <item><see cref="OnActivated"/> right after creation and every time the component becomes enabled and its object
/// active in the hierarchy; <see cref="OnDeactivated"/> whenever either stops being true.</item>
/// <item><see cref="OnStarted"/> once, before the component's first <see cref="OnFrame"/>, in the frame after it was
/// activated (or the same frame when it was activated before the start phase), only while enabled.</item>
/// <item>Every frame: fixed physics steps (<see cref="OnPhysicsStep"/>, the physics world step, then contact and
/// trigger callbacks), input, pending <see cref="OnStarted"/> calls, <see cref="OnFrame"/>, <see cref="OnLateFrame"/>,
/// end-of-frame destruction.</item>
/// <item>On destruction: <see cref="OnDeactivated"/> if it was active, then <see cref="OnDestruction"/> if it was
/// created.</item>
/// </list>
/// Application notifications (<see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>,
/// <see cref="OnApplicationQuit"/>) reach every created component that is not destroyed.
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    protected Component()
        : base(string.Empty)
    {
        Hooks = HookMaskCache.For(GetType());
    }

    internal HookMask Hooks { get; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>True between <see cref="OnActivated"/> and <see cref="OnDeactivated"/>.</summary>
    internal bool IsActivated { get; set; }

    internal bool PendingStart { get; set; }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Tag => SceneObject.Tag;

    /// <summary>Enabled components receive activation and frame hooks while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                EngineRuntime.Current.RefreshActivation(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Name = owner.Name;
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal override void DestroyNow()
    {
        if (_sceneObject is null)
        {
            IsDestroyed = true;
            return;
        }

        if (this is Transform)
        {
            // A transform goes with its object.
            _sceneObject.DestroyNowInternal();
            return;
        }

        _sceneObject.RemoveComponentNow(this);
    }

    internal void InvokeCreated() => OnCreated();

    internal void InvokeStarted() => OnStarted();

    internal void InvokeActivated() => OnActivated();

    internal void InvokeDeactivated() => OnDeactivated();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeLateFrame() => OnLateFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeDestruction() => OnDestruction();

    internal void InvokeApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    internal void InvokeContactEnter2D(Collision2D collision) => OnContactEnter2D(collision);

    internal void InvokeContactStay2D(Collision2D collision) => OnContactStay2D(collision);

    internal void InvokeContactExit2D(Collision2D collision) => OnContactExit2D(collision);

    internal void InvokeTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    internal void InvokeTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);

    internal void InvokeTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnActivated()
    {
    }

    protected virtual void OnDeactivated()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnDestruction()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnContactEnter2D(Collision2D collision)
    {
    }

    protected virtual void OnContactStay2D(Collision2D collision)
    {
    }

    protected virtual void OnContactExit2D(Collision2D collision)
    {
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }
}
