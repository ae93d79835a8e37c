using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>One flight of icons: what flies, from where to where, and how many per burst over the spawning phase.</summary>
[Serializable]
public sealed class UIFlyerSpawnerData
{
    /// <summary>The flying icon: a template whose root carries a <see cref="UIMoveToTarget"/>.</summary>
    public Template? flyerTemplate;

    /// <summary>Replaces the icon image's sprite when set.</summary>
    public Sprite? sprite;

    public Transform? startTransform;

    public Transform? endTransform;

    /// <summary>Icons appear at a random point within this distance (canvas units) of the start.</summary>
    public float radius = 1f;

    /// <summary>Icons per burst as a function of the spawn progress (0..1).</summary>
    public AnimationCurve? spawnCurve;

    /// <summary>Seconds of the spawning phase.</summary>
    public float duration = 0.5f;

    /// <summary>Bursts over the spawning phase.</summary>
    public int numSpawnBursts = 10;

    /// <summary>A copy holding the same template, sprite, transforms and curve, so the caller may change its own data.</summary>
    public UIFlyerSpawnerData Copy() => (UIFlyerSpawnerData)MemberwiseClone();
}
