using Fletch.Engine.Content;
namespace Fletch.Engine.Rendering;

/// <summary>
/// An image the backend can draw. The engine keeps only its description (and CPU pixels where it made them);
/// the backend uploads it once per <see cref="Version"/> and caches it by <see cref="Id"/>.
/// </summary>
public abstract class Texture : ISharedAsset
{
    private static int s_nextId;

    protected Texture(int width, int height)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Width = width;
        Height = height;
    }

    /// <summary>Process-unique id, the backend's cache key.</summary>
    public int Id { get; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Raised by content changes so the backend uploads again.</summary>
    public int Version { get; protected set; }

    /// <summary>Smooth (bilinear) sampling; false samples the nearest texel.</summary>
    public bool Smooth { get; set; } = true;

    public string Name { get; set; } = string.Empty;

    /// <summary>Set when the backend should free its copy.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
