using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Base of full-screen effects on a camera: remembers the materials it creates and destroys them with itself.
/// Derived effects override <see cref="OnEffectStarted"/> and call the base first.
/// </summary>
public abstract class BasePostEffect : Component
{
    private readonly List<Material> m_createdMaterials = [];

    public IReadOnlyList<Material> CreatedMaterials => m_createdMaterials;

    /// <summary>
    /// A new material for the shader named <paramref name="s"/>, owned by this effect. The second argument is not
    /// used (kept for the callers that pass the material they had).
    /// </summary>
    public Material CreateMaterial(string s, Material? m2Create)
    {
        _ = m2Create;
        var material = new Material(s);
        m_createdMaterials.Add(material);
        return material;
    }

    /// <summary>Forgets every created material, first to last.</summary>
    public void RemoveCreatedMaterials()
    {
        // Materials are plain objects here; dropping them releases them.
        m_createdMaterials.Clear();
    }

    protected virtual void OnEffectStarted()
    {
    }

    protected sealed override void OnStarted() => OnEffectStarted();

    protected override void OnDestruction() => RemoveCreatedMaterials();
}
