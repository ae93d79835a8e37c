/*
 * Places scene objects in a tree, storing local position, rotation and scale and deriving world
 * values from them. Changing a local value marks the transform and its descendants dirty; the next
 * world read goes through EnsureWorld, which brings the ancestors up to date first and then caches
 * its own matrix, rotation and scale. World setters convert the value into the parent's space and
 * store it through the local setters. SetParent keeps both ends of the parent link, the scene's
 * root list and the scene references in step. Protected virtual hooks tell subclasses about
 * position, parent and order changes.
 */
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;

using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with an ordered list of children.
/// World values are cached and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is the sibling order. An entry here must be matched by that child's _parent, so
    /// both change together.
    /// </summary>
    private readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Starts true so that the first world read computes the cache instead of returning the
    /// identity defaults below.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            // Marked before the hook runs, so an override that reads world values gets the new
            // ones.
            MarkDirty();
            OnLocalPositionAssigned();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length because later products and inverses build on it; (0, 0, 0, 2) is
            // stored as (0, 0, 0, 1).
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.ToEuler();
        set => LocalRotation = QuaternionExtensions.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler();
        set => Rotation = QuaternionExtensions.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }

        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = _parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }

        set
        {
            // World rotation is parent * local, so local is inverse(parent) * world. With the
            // parent turned 90 degrees about Y and a target of 120 about Y, 30 is stored.
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring any skew that rotated parents with non-uniform scale would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, unlike the cached forward matrix, so a loop over many points
    /// should read it once.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// A rotated unit axis, so scale does not alter its length.
    /// </summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled: (0, 0, 1) moves one world unit
    /// along Forward, even on an object scaled by 5.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = QuaternionExtensions.FromEuler(eulerDegrees);
        if (worldSpace)
        {
            // The right-hand factor applies first in a quaternion product. Delta on the left
            // therefore turns about world axes, and delta on the right, as below, about the
            // object's own axes.
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * delta;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // IsChildOf does not count a transform as its own child, so self is tested separately. A
        // cycle would make the parent walks in Root and IsChildOf endless.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        }

        // Read before relinking, because these values still depend on the old parent chain.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        // Must be taken before _parent is overwritten; it decides whether the scene's root list
        // needs changing.
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        var owner = SceneObject;
        if (parent is null)
        {
            if (!wasRoot)
            {
                owner.Scene = EngineRuntime.Current.Scenes.SceneForNewObjects;
                owner.Scene.AddRoot(owner);
            }
        }
        else
        {
            if (wasRoot)
            {
                // Runs before SetSceneRecursive, while owner.Scene still names the scene that
                // lists this object as a root.
                owner.Scene.RemoveRoot(owner);
            }

            SetSceneRecursive(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            // Solves for local values that reproduce the saved world pose: world scale 6 under
            // parent scale 2 becomes local scale 3. Fields are written directly, so
            // OnLocalPositionAssigned does not run; OnParentChanged follows instead. Without
            // worldPositionStays the local values stay and the object moves with its new parent.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        }

        MarkDirty();
        OnParentChanged(worldPositionStays);
        EngineRuntime.Current.RefreshHierarchyActivation(owner);
    }

    /// <summary>
    /// Each scene object holds its own scene reference, so the whole subtree has to be visited.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = _parent; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }

        var siblings = _parent._children;
        siblings.Remove(this);
        // The index counts positions after removal: in A, B, C, D, moving A to 2 gives B, C, A, D.
        // Clamping lets int.MaxValue mean last.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        _parent.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Puts back a local pose read earlier, bit for bit (the rotation is not normalised again), so that a pose shown
    /// for a while and then taken back leaves no trace.
    /// </summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
        OnLocalPositionAssigned();
    }

    /// <summary>Called after the local position was assigned directly; rect transforms keep their anchors in step.</summary>
    protected virtual void OnLocalPositionAssigned()
    {
    }

    /// <summary>Called after the parent changed; rect transforms re-run their layout.</summary>
    protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>Called on the parent after the order of its children changed.</summary>
    protected virtual void OnChildrenReordered()
    {
    }

    /// <summary>Sets the local position without notifying layout (used by layout itself).</summary>
    protected void SetLocalPositionRaw(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    /// <summary>
    /// The live list, not a copy; editing it directly leaves the children's _parent unchanged.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Only cuts the link; unlike SetParent it registers no root, preserves no world pose and calls
    /// no hook.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Relies on a dirty transform never having a clean descendant. EnsureWorld upholds this by
    /// cleaning the parent before the child.
    /// </summary>
    private void MarkDirty()
    {
        if (_worldDirty)
        {
            // Descendants were marked when this one was.
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotate, then translate, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            // Multiplied per component, so parent scale 2 and local scale 3 give 6.
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldDirty = false;
    }

    /// <summary>
    /// A near-zero divisor returns the dividend, so reparenting under a flattened parent yields a
    /// finite scale: 5 over 0 gives 5.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
