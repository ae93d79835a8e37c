/*
 * Runs the engine's frame loop and takes components through their life cycle, from creation,
 * activation and start to per-frame hooks and destruction. A host calls RunFrame repeatedly; it
 * walks the systems and the three component lists in a fixed order and carries out queued
 * destruction near the end of the frame. Changes to objects and components come in through the
 * internal methods, which update flags and lists before they call an activation hook. Hooks run
 * inside a try block, mostly through Guard, so an exception is logged and the frame goes on.
 * Create must run before Current is read.
 */
using Fletch.Engine.Content;
using Fletch.Engine.Device;
using Fletch.Engine.Input;
using Fletch.Engine.Scenes;
using Fletch.Engine.Timing;

namespace Fletch.Engine.Hosting;

/// <summary>
/// One running engine: clocks, input, random source, scenes, the component registries and the frame loop.
/// <see cref="Create"/> replaces the current runtime and resets every piece of engine-wide state, which is how
/// tests start from a clean slate.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? s_current;

    /// <summary>
    /// These three lists group activated components by the hook they implement. A component is
    /// listed from Register to Unregister, so it may be in a list while its start hook is still
    /// waiting.
    /// </summary>
    private readonly ComponentList _frame = new();
    private readonly ComponentList _lateFrame = new();
    private readonly ComponentList _physicsStep = new();
    /// <summary>
    /// Activated components that have yet to start. PendingStart keeps a component from being
    /// queued twice, for example when it is disabled and enabled again before RunStarts reaches it.
    /// </summary>
    private readonly List<Component> _startQueue = [];
    private readonly List<EngineObject> _endOfFrameDestroy = [];
    /// <summary>
    /// Due times are on the scaled clock: a delay of 0.5 requested at ScaledTime 10 falls due at
    /// 10.5, however long that takes in real time.
    /// </summary>
    private readonly List<(EngineObject Target, float DueScaledTime)> _delayedDestroy = [];
    private readonly List<IEngineSystem> _systems = [];

    // What the frame passes walk: systems added during a pass (a callback reaching a facade for the first time) join
    // from the next pass on instead of breaking the walk.
    private IEngineSystem[] _systemPass = [];
    /// <summary>
    /// Keyed by the type argument of the call, not by the object's own type, so a system must be
    /// asked for by the same T that registered it.
    /// </summary>
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = [];
    private readonly List<Component> _notifyBuffer = [];
    /// <summary>
    /// Spare lists for RefreshHierarchyActivation. One shared list would not do, because a hook may
    /// switch another object on or off while the outer call is still walking its own list.
    /// </summary>
    private readonly Stack<List<SceneObject>> _changedListPool = new();
    private bool _quitNotified;
    private AssetRegistry? _content;
    private DeviceServices? _device;
    private PreferenceStore? _preferences;

    /// <summary>
    /// Runs before s_current is set, so code called from here cannot reach this runtime through
    /// Current. The seed makes the sequence of Random repeatable.
    /// </summary>
    private EngineRuntime(EngineOptions options)
    {
        Options = options;
        Random = new Random(options.Seed);
        Scenes = new SceneSystem();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    /// <summary>The runtime the static facades use.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine runtime exists; call EngineRuntime.Create first.");

    public static bool Exists => s_current is not null;

    public EngineOptions Options { get; }

    public TimeState Time { get; } = new();

    public InputState Input { get; } = new();

    public Random Random { get; internal set; }

    public SceneSystem Scenes { get; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Set when something asked the application to quit; the host ends the run.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Content assets, read from <see cref="EngineOptions.ContentDirectory"/> (created on first use; replaceable by tools and tests).</summary>
    public AssetRegistry Content
    {
        // The folder is resolved on the first read only; if a registry is set before that, this
        // property never looks the folder up.
        get => _content ??= new AssetRegistry(ContentLocator.Resolve(Options.ContentDirectory));
        set => _content = value;
    }

    /// <summary>Data folder, screen safe area, reachability, quality levels, frame rate and URL opening.</summary>
    public DeviceServices Device => _device ??= new DeviceServices(this);

    /// <summary>The preference store in the data folder (read on first use; saved again at quit).</summary>
    public PreferenceStore Preferences => _preferences ??= new PreferenceStore(Path.Combine(Device.PersistentDataPath, PreferenceStore.DefaultFileName));

    /// <summary>Creates a fresh runtime, makes it current and resets engine-wide state.</summary>
    public static EngineRuntime Create(EngineOptions? options = null)
    {
        // The old systems shut down while their runtime is still current and the log still has
        // their sink. The new runtime becomes current before the event is raised, so handlers can
        // already use the static facades.
        s_current?.Shutdown();
        Log.Reset();
        s_current = new EngineRuntime(options ?? new EngineOptions());
        RuntimeCreated?.Invoke(s_current);
        return s_current;
    }

    /// <summary>Raised after a runtime is created, so modules can reset their own singletons.</summary>
    public static event Action<EngineRuntime>? RuntimeCreated;

    public T GetOrAddSystem<T>(Func<T> factory)
        where T : class, IEngineSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        // The entry is stored only after the factory returns, so a factory must not ask for its
        // own T, or it would call itself without end.
        var system = factory();
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        // List.Sort is not stable, so systems with equal Order have no promised order among
        // themselves.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        // A new array replaces the old one, so a walk in progress keeps the array it started on. A
        // system first reached from a frame hook gets OnAfterFrame in that same frame, though it
        // had no OnBeginFrame.
        _systemPass = [.. _systems];
        return system;
    }

    /// <summary>
    /// Only looks up, never creates: null means nothing was registered under exactly this T.
    /// </summary>
    public T? GetSystem<T>()
        where T : class, IEngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    /// <summary>
    /// Only raises a flag. EngineHost tests it before each frame, so the frame in progress still
    /// finishes.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one whole frame with the given real time delta.</summary>
    public void RunFrame(double realDelta)
    {
        // The number of physics steps this frame owes: with 0 the physics pass is skipped, with 3
        // it runs three times before the single frame pass.
        var steps = Time.BeginFrame(realDelta);
        foreach (var system in _systemPass)
        {
            Guard(system, static s => s.OnBeginFrame());
        }

        // Comes before the first start phase, so components that a load activates here can start
        // in this same frame.
        Scenes.AdvancePendingLoads();

        // Components activated after last frame's start phase start before their first physics step.
        RunStarts();

        for (var i = 0; i < steps; i++)
        {
            RunFixedStep();
        }

        Input.Update();
        foreach (var system in _systemPass)
        {
            Guard(system, static s => s.OnAfterInput());
        }

        // Second start phase: components activated during the physics steps or by OnAfterInput
        // start now and do not miss this frame's passes.
        RunStarts();
        RunPass(_frame, static c => c.InvokeFrame());
        foreach (var system in _systemPass)
        {
            Guard(system, static s => s.OnAfterFrame());
        }

        RunPass(_lateFrame, static c => c.InvokeLateFrame());
        foreach (var system in _systemPass)
        {
            Guard(system, static s => s.OnAfterLateFrame());
        }

        // Objects queued for destruction during the passes stay usable up to here, and
        // OnEndOfFrame sees the scene without them. What OnEndOfFrame itself queues waits until
        // the next frame.
        ProcessDestruction();
        foreach (var system in _systemPass)
        {
            Guard(system, static s => s.OnEndOfFrame());
        }
    }

    /// <summary>Runs frames with the headless delta.</summary>
    public void RunFrames(int count)
    {
        // With the default delta of 1/60, 60 frames advance about one second of virtual time. A
        // count of 0 or less runs nothing.
        for (var i = 0; i < count; i++)
        {
            RunFrame(Options.HeadlessFrameDelta);
        }
    }

    /// <summary>Tells every component about focus changes.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        if (!hasFocus)
        {
            // Input is released before the listeners are told, so their focus hooks already see
            // the state after the release.
            Input.ReleaseAll();
        }

        ForEachApplicationListener(c => c.InvokeApplicationFocus(hasFocus));
    }

    /// <summary>
    /// Repeated calls with the same value are ignored. RunFrame does not read IsPaused, so holding
    /// frames back is up to the caller.
    /// </summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        ForEachApplicationListener(c => c.InvokeApplicationPause(paused));
    }

    /// <summary>Sends the quit notification once, so components can save before the process ends.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified)
        {
            return;
        }

        // Set before the hooks run, so a hook that leads back here does not start a second round.
        _quitNotified = true;
        ForEachApplicationListener(static c => c.InvokeApplicationQuit());

        // Components may write preferences in their quit hook; store them after.
        _preferences?.SaveIfChanged();
    }

    /// <summary>Objects whose delayed destruction is still due (effects that remove themselves); 0 at a quiet point.</summary>
    public int PendingDelayedDestroyCount => _delayedDestroy.Count;

    /// <summary>Every live scene object (for diagnostics and leak checks).</summary>
    public int CountLiveObjects(out int componentCount)
    {
        // CountTree adds to this total and never resets it, so it has to start at zero.
        componentCount = 0;
        var objects = 0;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                objects += CountTree(root.Transform, ref componentCount);
            }
        }

        return objects;
    }

    internal void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((target, Time.ScaledTime + delaySeconds));
            return;
        }

        // Stops a second entry for the same pass. Delayed requests do not set this flag, so one
        // object can have several due times; those that come after its destruction are skipped in
        // ProcessDestruction.
        if (target.IsPendingDestroy)
        {
            return;
        }

        target.IsPendingDestroy = true;
        _endOfFrameDestroy.Add(target);
    }

    internal void OnComponentAdded(Component component)
    {
        // On an inactive object nothing happens yet: RefreshActivation creates the component
        // later, when the object becomes active.
        if (component.SceneObject.ActiveInHierarchy)
        {
            Create(component);
            RefreshActivation(component);
        }
    }

    /// <summary>Activates or deactivates a component to match its enabled flag and its object's activity.</summary>
    internal void RefreshActivation(Component component)
    {
        if (component is Transform)
        {
            return;
        }

        var owner = component.SceneObject;
        if (!component.IsCreated)
        {
            if (!owner.ActiveInHierarchy || component.IsDestroyed)
            {
                return;
            }

            Create(component);
        }

        // Worked out after Create, because the creation hook may have disabled or destroyed the
        // component or deactivated its object.
        var shouldBeActive = component.Enabled && owner.ActiveInHierarchy && !component.IsDestroyed;
        if (shouldBeActive == component.IsActivated)
        {
            return;
        }

        if (shouldBeActive)
        {
            // Flag, lists and queue are settled before the hook, so a hook that disables its own
            // component finds a state that can be undone. IsStarted survives deactivation, so
            // enabling the component again does not repeat its start hook.
            component.IsActivated = true;
            Register(component);
            if (!component.IsStarted && !component.PendingStart)
            {
                component.PendingStart = true;
                _startQueue.Add(component);
            }

            Guard(component, static c => c.InvokeActivated());
        }
        else
        {
            component.IsActivated = false;
            Unregister(component);
            Guard(component, static c => c.InvokeDeactivated());
        }
    }

    /// <summary>Recomputes activity below <paramref name="obj"/> and runs creation and activation hooks top-down.</summary>
    internal void RefreshHierarchyActivation(SceneObject obj)
    {
        // If the object's own flag stays the same, nothing below it can change either, so the
        // subtree is left alone.
        if (!obj.UpdateActiveInHierarchy())
        {
            return;
        }

        // Every flag of the subtree is settled first, so a component activated (or deactivated) with its parent
        // already sees its children's new state; then the hooks run top-down.
        var changed = _changedListPool.Count > 0 ? _changedListPool.Pop() : [];
        changed.Add(obj);
        CollectChangedChildren(obj, changed);
        foreach (var changedObject in changed)
        {
            // Walks a copy, because hooks may add or remove components on this object.
            foreach (var component in changedObject.ComponentList.ToArray())
            {
                RefreshActivation(component);
            }
        }

        changed.Clear();
        _changedListPool.Push(changed);
    }

    /// <summary>Creates a whole cloned tree: creation hooks for all components first, then activation hooks.</summary>
    internal void ActivateInstantiatedTree(SceneObject root)
    {
        // Three full passes, so an activation hook can rely on the active components of the clone
        // having had their creation hooks, even those further down the tree. Inactive branches are
        // skipped and get created when they are activated.
        RefreshActivityFlags(root);
        CreateTree(root);
        ActivateTree(root);
    }

    /// <summary>
    /// Deactivation comes before destruction, and each hook runs only if its counterpart did: a
    /// component that was never created gets neither.
    /// </summary>
    internal void OnComponentDestroying(Component component)
    {
        if (component.IsActivated)
        {
            component.IsActivated = false;
            Unregister(component);
            Guard(component, static c => c.InvokeDeactivated());
        }

        if (component.IsCreated)
        {
            Guard(component, static c => c.InvokeDestruction());
        }
    }

    internal void DestroyHierarchyNow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        // The whole subtree is deactivated before the first destruction hook runs, so no component
        // in it is still registered for frame hooks by then.
        DeactivateForDestroy(root.Transform);
        DestroyTree(root.Transform);
        var transform = root.Transform;
        // Decided before the detach, while Parent still tells a scene root from a child.
        if (transform.Parent is null)
        {
            root.Scene.RemoveRoot(root);
        }

        transform.DetachFromParentForDestroy();
    }

    private static void CollectChangedChildren(SceneObject obj, List<SceneObject> changed)
    {
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            // Stops at a child whose flag does not change. A child that is switched off itself
            // stays inactive when its parent is activated, so its descendants are not collected.
            // Parents are added before their children, which gives the top-down hook order.
            if (child.UpdateActiveInHierarchy())
            {
                changed.Add(child);
                CollectChangedChildren(child, changed);
            }
        }
    }

    private static void RefreshActivityFlags(SceneObject obj)
    {
        // The result is ignored, unlike in CollectChangedChildren, so the walk covers the complete
        // clone even where a flag was already right.
        obj.UpdateActiveInHierarchy();
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            RefreshActivityFlags(transform.GetChild(i).SceneObject);
        }
    }

    private static void CreateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in obj.ComponentList.ToArray())
        {
            // An earlier hook in this walk may already have created or destroyed this component.
            if (!component.IsCreated && !component.IsDestroyed)
            {
                Create(component);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            CreateTree(transform.GetChild(i).SceneObject);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        // Tested on arrival at each object, since hooks that ran earlier in the walk may have
        // deactivated or destroyed it.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        foreach (var component in obj.ComponentList.ToArray())
        {
            RefreshActivation(component);
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            ActivateTree(transform.GetChild(i).SceneObject);
        }
    }

    private static void Create(Component component)
    {
        if (component.IsCreated)
        {
            return;
        }

        // Set before the hook, so activation triggered from inside it does not create the
        // component again. A hook that throws is not retried.
        component.IsCreated = true;
        Guard(component, static c => c.InvokeCreated());
    }

    private void DeactivateForDestroy(Transform transform)
    {
        var obj = transform.SceneObject;
        foreach (var component in obj.ComponentList.ToArray())
        {
            // Goes by IsActivated alone and leaves the Enabled and activity flags as they are,
            // since the objects are about to be destroyed.
            if (component.IsActivated)
            {
                component.IsActivated = false;
                Unregister(component);
                Guard(component, static c => c.InvokeDeactivated());
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            DeactivateForDestroy(transform.GetChild(i));
        }
    }

    private static void DestroyTree(Transform transform)
    {
        var obj = transform.SceneObject;
        foreach (var component in obj.ComponentList.ToArray())
        {
            // The Transform gets no destruction hook and is flagged last, because the walk to the
            // children still needs it.
            if (component is Transform)
            {
                continue;
            }

            if (component.IsCreated)
            {
                Guard(component, static c => c.InvokeDestruction());
            }

            component.IsDestroyed = true;
        }

        // Drops the other components but keeps the Transform, so the destroyed object still has
        // its place in the tree until the detach.
        obj.ComponentList.Clear();
        obj.ComponentList.Add(transform);
        transform.IsDestroyed = true;
        obj.IsDestroyed = true;

        // Children may have been detached by destruction hooks: walk a snapshot.
        foreach (var child in transform.ChildList.ToArray())
        {
            DestroyTree(child);
        }
    }

    /// <summary>
    /// A component goes into one list per hook it has, so one with both Frame and LateFrame is in
    /// two.
    /// </summary>
    private void Register(Component component)
    {
        var hooks = component.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            _frame.Add(component);
        }

        if ((hooks & HookMask.LateFrame) != 0)
        {
            _lateFrame.Add(component);
        }

        if ((hooks & HookMask.PhysicsStep) != 0)
        {
            _physicsStep.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        // Hooks must give the same mask here as in Register, or the component would stay behind in
        // a list. Removal leaves a hole, so a pass in progress keeps its index.
        var hooks = component.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            _frame.Remove(component);
        }

        if ((hooks & HookMask.LateFrame) != 0)
        {
            _lateFrame.Remove(component);
        }

        if ((hooks & HookMask.PhysicsStep) != 0)
        {
            _physicsStep.Remove(component);
        }
    }

    private void RunFixedStep()
    {
        var time = Time;
        time.InFixedStep = true;
        // The clock moves before the hooks, so they see the time at the end of their step: three
        // steps of 0.02 show 0.02, 0.04 and 0.06 past the old value.
        time.FixedTime += time.FixedDeltaTime;
        try
        {
            RunPass(_physicsStep, static c => c.InvokePhysicsStep());
            foreach (var system in _systemPass)
            {
                // Each system has its own try block, so a failing one does not keep the later ones
                // from their step.
                try
                {
                    system.OnFixedStep(time.FixedDeltaTime);
                }
                catch (Exception exception)
                {
                    Log.Always(Diagnostics.LogLevel.Error, $"{system.GetType().Name}: {exception}");
                }
            }
        }
        finally
        {
            time.InFixedStep = false;
        }
    }

    private void RunStarts()
    {
        // Components activated during a start hook start in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var component = _startQueue[i];
            if (component.IsDestroyed)
            {
                component.PendingStart = false;
                continue;
            }

            if (!component.IsActivated)
            {
                // Disabled before it could start: it starts when it is activated again.
                component.PendingStart = false;
                continue;
            }

            // Both flags change before the hook, so a component that is disabled and enabled again
            // inside its start hook is not queued a second time.
            component.PendingStart = false;
            component.IsStarted = true;
            if ((component.Hooks & HookMask.Started) != 0)
            {
                Guard(component, static c => c.InvokeStarted());
            }
        }

        _startQueue.Clear();
    }

    private static void RunPass(ComponentList list, Action<Component> hook)
    {
        // Count is read each time round, so components added during the pass are reached too, but
        // those not yet started are skipped and wait for RunStarts. A null is the hole of a
        // removed component.
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component is null || !component.IsStarted || component.IsDestroyed)
            {
                continue;
            }

            Guard(component, hook);
        }

        // Compacting moves components to other slots, so it has to wait until the loop is done.
        list.Compact();
    }

    private void ProcessDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.ScaledTime;
            // Goes backwards, so RemoveAt shifts only entries that were already checked. Due
            // targets join the queue handled below and are destroyed in this same frame.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].DueScaledTime <= now)
                {
                    var target = _delayedDestroy[i].Target;
                    _delayedDestroy.RemoveAt(i);
                    ScheduleDestroy(target, 0f);
                }
            }
        }

        // Destruction hooks may destroy more objects; those go in this same pass.
        for (var i = 0; i < _endOfFrameDestroy.Count; i++)
        {
            var target = _endOfFrameDestroy[i];
            // Cleared first; the IsDestroyed test then skips a target that was destroyed directly,
            // or along with its parent, after it was queued.
            target.IsPendingDestroy = false;
            if (!target.IsDestroyed)
            {
                target.DestroyNow();
            }
        }

        _endOfFrameDestroy.Clear();
    }

    private void ForEachApplicationListener(Action<Component> notify)
    {
        _notifyBuffer.Clear();
        // Collects the listeners before calling any, so hooks may change the hierarchy freely.
        // Persistent objects come first, and a listener destroyed by an earlier hook is skipped.
        foreach (var scene in new[] { Scenes.Persistent, Scenes.ActiveScene })
        {
            foreach (var root in scene.RootObjects)
            {
                CollectApplicationListeners(root.Transform);
            }
        }

        foreach (var component in _notifyBuffer)
        {
            if (!component.IsDestroyed)
            {
                Guard(component, notify);
            }
        }

        _notifyBuffer.Clear();
    }

    private void CollectApplicationListeners(Transform transform)
    {
        foreach (var component in transform.SceneObject.ComponentList)
        {
            // Does not test IsActivated, so disabled components are told as well, as long as they
            // have been created.
            if (component.IsCreated && (component.Hooks & HookMask.Application) != 0)
            {
                _notifyBuffer.Add(component);
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            CollectApplicationListeners(transform.GetChild(i));
        }
    }

    private static int CountTree(Transform transform, ref int componentCount)
    {
        componentCount += transform.SceneObject.ComponentCount;
        // Starts at 1 for the object itself: a root with two children, one of which has a child,
        // gives 1 + 1 + 2 = 4.
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += CountTree(transform.GetChild(i), ref componentCount);
        }

        return count;
    }

    private void Shutdown()
    {
        // Reaches only the systems; components get their last call from NotifyQuit.
        foreach (var system in _systemPass)
        {
            Guard(system.OnShutdown);
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Always(Diagnostics.LogLevel.Error, exception.ToString());
        }
    }

    /// <summary>Runs a system hook; the static lambda avoids a delegate allocation per system and phase each frame.</summary>
    private static void Guard(IEngineSystem system, Action<IEngineSystem> hook)
    {
        try
        {
            hook(system);
        }
        catch (Exception exception)
        {
            Log.Always(Diagnostics.LogLevel.Error, $"{system.GetType().Name}: {exception}");
        }
    }

    /// <summary>
    /// Logs through Log.Always, so failures show even when the game has switched the log off. The
    /// caller carries on as if the hook had returned, and flags set before it stay set.
    /// </summary>
    private static void Guard(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception exception)
        {
            // A failing component must not take the frame down with it.
            Log.Always(Diagnostics.LogLevel.Error, $"{component.GetType().Name} on '{component.SceneObject.Name}': {exception}");
        }
    }
}
