/*
 * Keeps a scene object's components, tag, layer and active state, and answers component lookups on
 * the object, down its subtree or up its parents. Construction attaches the transform and
 * registers the object as a root of a scene taken from EngineRuntime.Current, so a runtime must
 * exist first. Adding or removing components, switching activity and destroying check or update
 * state here and hand the wider work to that runtime. ActiveInHierarchy is a cached value that
 * changes only through UpdateActiveInHierarchy.
 */
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;

namespace Fletch.Engine;

/// <summary>
/// A named object in a scene: a <see cref="Transform"/> (always the first component), a tag, a physics layer,
/// an active flag and an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private string _tag = UntaggedTag;

    /// <summary>
    /// Kept in the order components were added, with the transform at index 0.
    /// EngineObject.Instantiate finds a clone's matching component by its index here, so the order
    /// matters.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the root of the active scene (or of the scene being populated).</summary>
    public SceneObject(string name = "SceneObject", bool isRect = false)
        : base(name)
    {
        // The transform bypasses AddComponentInstance, so OnComponentAdded is not called for it
        // and IsCreated is set by hand below.
        var transform = isRect ? new RectTransform() : new Transform();
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        transform.IsCreated = true;
        Scene = EngineRuntime.Current.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public Transform Transform { get; }

    /// <summary>The transform as a UI rect transform, or null for plain objects.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => _tag;
        set
        {
            // Assigning an equal tag leaves TagChanges alone, so answers cached against that
            // counter stay valid.
            if (!string.Equals(_tag, value, StringComparison.Ordinal))
            {
                _tag = value;
                TagChanges++;
            }
        }
    }

    /// <summary>Counts tag changes of every object, so lookups by tag (the main camera) can keep their answer until one.</summary>
    internal static int TagChanges { get; private set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The check comes before any change: -1 or 32 throws and leaves the old layer in
            // place, with no event raised.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes, so physics can re-filter contacts.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public int ComponentCount => _components.Count;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // Set before the refresh, because UpdateActiveInHierarchy computes from this field.
        _activeSelf = active;
        EngineRuntime.Current.RefreshHierarchyActivation(this);
    }

    /// <summary>Recomputes <see cref="ActiveInHierarchy"/> from the parent chain; returns whether it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // Only the direct parent's cached value is read, so a parent must be updated before its
        // children. If a grandparent is switched off, the parent has to turn false first; a child
        // updated earlier would still see true and report no change.
        var active = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return false;
        }

        ActiveInHierarchy = active;
        return true;
    }

    /// <summary>
    /// The component's constructor runs before it is attached, so reading SceneObject or Transform
    /// in that constructor throws.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Checks at run time what the generic overload leaves to its constraints, and refuses both
    /// transform types because an object gets its only transform at construction. The type also
    /// needs a public parameterless constructor, or CreateInstance throws.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || type == typeof(RectTransform))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Attaches and lists the component before telling the runtime, so hooks run from there can
    /// already reach the object and find the component through lookups.
    /// </summary>
    private void AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        EngineRuntime.Current.OnComponentAdded(component);
    }

    /// <summary>Adds a component without running any hook; the template instantiator runs them in bulk.</summary>
    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    /// <summary>
    /// Returns the first match in list order, or null. T may be an interface or a base class, and
    /// the object's active state plays no part.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// IsInstanceOfType also accepts derived types and implemented interfaces, matching the generic
    /// overload.
    /// </summary>
    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// On failure the out value is null despite its non-nullable type, so callers must test the
    /// result first.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Replaces the list's contents instead of appending, which lets a caller reuse one list
    /// between calls.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// Searches depth-first, own components before children. With children A and B, a match deep
    /// under A wins over one on B itself. Unless includeInactive is set, an inactive object ends
    /// the search of its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Collects matching components of this object and its descendants, depth-first; clears the list first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Recursive part of GetComponentsInChildren. It must not clear the list, since each call
    /// appends to what earlier objects found.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts with this object, then climbs to the root and returns the nearest match. Unlike the
    /// child searches, it does not skip inactive objects.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Component.DestroyNow comes here for everything but transforms. A component already destroyed
    /// is ignored.
    /// </summary>
    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // The runtime is told while the component is still listed and not yet flagged, so lookups
        // made during its last hooks still find it.
        EngineRuntime.Current.OnComponentDestroying(component);
        component.IsDestroyed = true;
        _components.Remove(component);
    }

    internal override void DestroyNow() => DestroyNowInternal();

    /// <summary>
    /// Also called by Component.DestroyNow when a transform is destroyed, since a transform cannot
    /// go without its object. A repeated call on a destroyed object does nothing.
    /// </summary>
    internal void DestroyNowInternal()
    {
        if (IsDestroyed)
        {
            return;
        }

        EngineRuntime.Current.DestroyHierarchyNow(this);
    }
}
