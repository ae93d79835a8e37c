/*
 * Maps engine textures to raylib handles in two dictionaries keyed by engine id, one for plain
 * textures and one for render targets. A lookup returns the stored handle while its version
 * matches the texture's; otherwise the old GPU object is unloaded and a new one takes its entry.
 * Entries hold their engine texture weakly, so the cache doesn't keep it alive, and a purge frees
 * entries whose owner is gone or released. The atlas is owned here, purged and disposed along with
 * the rest, but lookups in this class don't consult it.
 */
using Fletch.Engine.Raylib.Diagnostics;
using Fletch.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Fletch.Engine.Rendering.Texture;
using EngineTexture2D = Fletch.Engine.Rendering.Texture2D;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again when a texture's version changes; render textures
/// are created at their size. Entries whose engine texture was released or collected are freed by <see cref="Purge"/>.
/// Needs an open window.
/// </summary>
public sealed class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _textures = [];
    private readonly Dictionary<int, RenderEntry> _renderTargets = [];
    /// <summary>
    /// Scratch list of ids to remove, kept between purges so that its storage is reused.
    /// </summary>
    private readonly List<int> _purgeBuffer = [];

    /// <summary>Small smooth pixel textures packed into shared pages for the GPU batch.</summary>
    internal TextureAtlas Atlas { get; } = new();

    /// <summary>Textures currently on the GPU (for diagnostics).</summary>
    public int Count => _textures.Count + _renderTargets.Count;

    /// <summary>The GPU texture for an engine texture; <paramref name="upsideDown"/> is true for render textures.</summary>
    public RlTexture2D Get(EngineTexture texture, out bool upsideDown)
    {
        if (texture is RenderTexture renderTexture)
        {
            // OpenGL stores a render texture's rows bottom-up, so the caller has to flip it when
            // drawing.
            upsideDown = true;
            return GetRenderTarget(renderTexture).Texture;
        }

        upsideDown = false;
        if (_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        // A failed lookup leaves entry at its default with id 0, so only an outdated copy is
        // unloaded. With version 3 stored and the texture at 4, the old copy goes before the new
        // upload.
        if (entry.Gpu.Id != 0)
        {
            UnloadTexture(entry.Gpu);
        }

        var gpu = Upload((EngineTexture2D)texture);
        _textures[texture.Id] = new Entry(gpu, texture.Version, new WeakReference<EngineTexture>(texture));
        return gpu;
    }

    /// <summary>
    /// The returned target stays valid until the texture's version changes, its entry is purged or
    /// the cache is disposed, so fetch it again instead of keeping it. A version change makes a new
    /// target, and what was drawn into the old one is lost.
    /// </summary>
    public RenderTexture2D GetRenderTarget(RenderTexture texture)
    {
        if (_renderTargets.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            return entry.Target;
        }

        if (entry.Target.Id != 0)
        {
            UnloadRenderTarget(entry.Target);
        }

        var target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        NativeResourceCounts.Made(NativeResourceKind.RenderTarget);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _renderTargets[texture.Id] = new RenderEntry(target, texture.Version, new WeakReference<EngineTexture>(texture));
        return target;
    }

    /// <summary>Calls <paramref name="visit"/> with the id, name and size of every GPU copy held (diagnostics: the window soak).</summary>
    public void VisitLive(Action<int, string, int, int> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        foreach (var (id, entry) in _textures)
        {
            // An owner already garbage collected is reported as "collected": its GPU copy still
            // exists until the next purge.
            visit(id, entry.Owner.TryGetTarget(out var owner) ? (owner.Name.Length > 0 ? owner.Name : "unnamed") : "collected", entry.Gpu.Width, entry.Gpu.Height);
        }

        foreach (var (id, entry) in _renderTargets)
        {
            visit(id, entry.Owner.TryGetTarget(out var owner) ? (owner.Name.Length > 0 ? owner.Name : "unnamed") : "collected", entry.Target.Texture.Width, entry.Target.Texture.Height);
        }
    }

    /// <summary>Frees GPU copies of textures that were released or are no longer referenced.</summary>
    public void Purge()
    {
        Atlas.Purge();
        _purgeBuffer.Clear();
        foreach (var (id, entry) in _textures)
        {
            // A collected owner fails TryGetTarget, so IsReleased is read only on a live one.
            if (!entry.Owner.TryGetTarget(out var owner) || owner.IsReleased)
            {
                UnloadTexture(entry.Gpu);
                _purgeBuffer.Add(id);
            }
        }

        foreach (var id in _purgeBuffer)
        {
            _textures.Remove(id);
        }

        // Without this clear, the ids from the first pass would also be removed from the render
        // targets, dropping a matching entry without unloading it.
        _purgeBuffer.Clear();
        foreach (var (id, entry) in _renderTargets)
        {
            if (!entry.Owner.TryGetTarget(out var owner) || owner.IsReleased)
            {
                UnloadRenderTarget(entry.Target);
                _purgeBuffer.Add(id);
            }
        }

        foreach (var id in _purgeBuffer)
        {
            _renderTargets.Remove(id);
        }
    }

    public void Dispose()
    {
        Atlas.Dispose();
        foreach (var entry in _textures.Values)
        {
            UnloadTexture(entry.Gpu);
        }

        foreach (var entry in _renderTargets.Values)
        {
            UnloadRenderTarget(entry.Target);
        }

        _textures.Clear();
        _renderTargets.Clear();
    }

    private static unsafe RlTexture2D Upload(EngineTexture2D texture)
    {
        RlTexture2D gpu;
        if (texture.Pixels is { } pixels)
        {
            // Pinning keeps the array in place while raylib reads it. The pixels are four bytes
            // each, so a 16 by 16 texture needs 1024 bytes.
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // The image only borrows the managed array, so it must not be passed to
                // UnloadImage, unlike the generated one below.
                gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.SourcePath is { } path && File.Exists(path))
        {
            gpu = Raylib_cs.Raylib.LoadTexture(path);
        }
        else
        {
            // Missing file: a magenta texel shows the hole without crashing the frame.
            var image = Raylib_cs.Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 0, 255, 255));
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
        }

        // Counted once for all three branches, to be balanced by UnloadTexture.
        NativeResourceCounts.Made(NativeResourceKind.Texture);

        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    private static void UnloadTexture(RlTexture2D gpu)
    {
        Raylib_cs.Raylib.UnloadTexture(gpu);
        NativeResourceCounts.Freed(NativeResourceKind.Texture);
    }

    /// <summary>
    /// Unloading through this helper keeps the diagnostic count in step with GetRenderTarget.
    /// </summary>
    private static void UnloadRenderTarget(RenderTexture2D target)
    {
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        NativeResourceCounts.Freed(NativeResourceKind.RenderTarget);
    }

    private readonly record struct Entry(RlTexture2D Gpu, int Version, WeakReference<EngineTexture> Owner);

    private readonly record struct RenderEntry(RenderTexture2D Target, int Version, WeakReference<EngineTexture> Owner);
}
