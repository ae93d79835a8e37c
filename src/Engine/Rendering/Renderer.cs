using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws. The render system collects enabled renderers whose object layer the camera
/// sees and draws them ordered by sorting layer, order in layer, then distance (farther first).
/// Subclasses that override <see cref="OnActivated"/> or <see cref="OnDeactivated"/> must call the base.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField]
    private string _sortingLayerName = SortingLayers.DefaultName;

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
    }

    public int SortingOrder { get; set; }

    /// <summary>Optional material (tint, texture, parameters); renderers use it where it applies.</summary>
    public Material? Material { get; set; }

    /// <summary>The point whose distance from the camera orders renderers within the same layer and order.</summary>
    public virtual System.Numerics.Vector3 SortingPosition => Transform.Position;

    /// <summary>Emits this renderer's geometry for the context's camera.</summary>
    protected internal abstract void Render(RenderContext context);

    protected override void OnActivated() => RenderSystem.Current.AddRenderer(this);

    protected override void OnDeactivated() => RenderSystem.Current.RemoveRenderer(this);
}
