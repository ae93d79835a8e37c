using System.Numerics;

using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A skeletal character on a scene object: owns the <see cref="Skeleton"/> and its <see cref="AnimationState"/> and
/// advances them every frame in scaled time. The skeleton comes from <see cref="SkeletonDataId"/> (a content id such
/// as "characters/archer") or from <see cref="Initialize(SkeletonData)"/>.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private bool _loadAttempted;

    /// <summary>Content id of the character file.</summary>
    public string? SkeletonDataId { get; set; }

    /// <summary>Skin worn from the start (none: the default skin alone).</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>Animation played on track 0 from the start.</summary>
    public string? AnimationName { get; set; }

    public bool Loop { get; set; } = true;

    /// <summary>Multiplies the frame delta for this character.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>When false the character only moves through <see cref="UpdateManual"/>.</summary>
    public bool UpdateAutomatically { get; set; } = true;

    /// <summary>The skeleton, or null when no data could be loaded.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            EnsureLoaded();
            return _skeleton;
        }
    }

    public AnimationState? AnimationState
    {
        get
        {
            EnsureLoaded();
            return _state;
        }
    }

    public SkeletonData? SkeletonData => Skeleton?.Data;

    /// <summary>True once a skeleton exists.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>Raised after each update has posed the skeleton, so ragdolls and followers can adjust bones.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    /// <summary>Builds the skeleton from data, wearing <see cref="InitialSkinName"/> and playing <see cref="AnimationName"/>.</summary>
    public void Initialize(SkeletonData data)
    {
        _loadAttempted = true;
        _skeleton = new Skeleton(data);
        _state = new AnimationState(data);
        if (!string.IsNullOrEmpty(InitialSkinName) && !_skeleton.SetSkin(InitialSkinName))
        {
            Log.Warning($"Skeleton '{data.Name}' has no skin '{InitialSkinName}'.");
        }

        _skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(AnimationName))
        {
            _state.SetAnimation(0, AnimationName, Loop);
        }

        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    /// <summary>Advances the animation by <paramref name="delta"/> seconds and poses the skeleton.</summary>
    public void UpdateManual(float delta)
    {
        if (Skeleton is not { } skeleton || _state is null)
        {
            return;
        }

        _state.Update(delta);
        _state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        UpdateComplete?.Invoke(this);
    }

    /// <summary>Bone origin in world space.</summary>
    public Vector3 GetBoneWorldPosition(Bone bone)
    {
        var p = bone.WorldPosition;
        return Transform.TransformPoint(new Vector3(p, 0f));
    }

    /// <summary>Maps a skeleton-space point to world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 skeletonPoint) => Transform.TransformPoint(new Vector3(skeletonPoint, 0f));

    protected override void OnCreated() => EnsureLoaded();

    protected override void OnFrame()
    {
        if (UpdateAutomatically)
        {
            UpdateManual(Time.DeltaTime * TimeScale);
        }
    }

    private void EnsureLoaded()
    {
        if (_loadAttempted || _skeleton is not null)
        {
            return;
        }

        if (string.IsNullOrEmpty(SkeletonDataId) || !EngineRuntime.Exists)
        {
            return;
        }

        _loadAttempted = true;
        var registry = EngineRuntime.Current.Content;
        SkeletonDataLoader.EnsureRegistered(registry);
        var data = registry.Get<SkeletonData>(SkeletonDataId);
        if (data is not null)
        {
            Initialize(data);
        }
    }
}
