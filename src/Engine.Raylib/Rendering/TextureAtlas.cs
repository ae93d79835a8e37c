using Raylib_cs;
using EngineTexture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Small smooth pixel textures (UI sprites, icons) packed into a few shared GPU pages, so that the batch draws
/// neighbouring sprites of different textures in one run. Each texture keeps a border of two texels copied from its
/// opposite edges, so bilinear filtering at its edges reads what it reads from the texture on its own (raylib's
/// textures repeat). Pages are filled shelf by shelf and never repacked; once <see cref="MaxPages"/> are full,
/// textures stay on their own.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxSide = 256;
    public const int MaxPages = 4;
    private const int Border = 2;

    private readonly Dictionary<int, Slot> _slots = [];
    private readonly Dictionary<int, WeakReference<EngineTexture2D>> _owners = [];
    private readonly List<int> _purgeBuffer = [];
    private readonly List<Page> _pages = [];

    /// <summary>Where a texture sits in the atlas: its page and how its texture coordinates map into the page.</summary>
    public readonly record struct Slot(uint PageTexture, int Version, float OffsetU, float OffsetV, float ScaleU, float ScaleV);

    /// <summary>GPU pages in use (for diagnostics and tests).</summary>
    public int PageCount => _pages.Count;

    /// <summary>Finds or makes the texture's place; false when it does not go in the atlas.</summary>
    public bool TryGet(EngineTexture2D texture, out Slot slot)
    {
        if (_slots.TryGetValue(texture.Id, out slot) && slot.Version == texture.Version)
        {
            return true;
        }

        if (!texture.Smooth || texture.SourcePath is not null || texture.Width > MaxSide || texture.Height > MaxSide
            || texture.Pixels is not { } pixels || pixels.Length != texture.Width * texture.Height * 4
            || !TryPlace(texture.Width + (2 * Border), texture.Height + (2 * Border), out var page, out var x, out var y))
        {
            slot = default;
            return false;
        }

        Upload(page, x, y, texture.Width, texture.Height, pixels);
        slot = new Slot(
            page.Gpu.Id,
            texture.Version,
            (float)(x + Border) / PageSize,
            (float)(y + Border) / PageSize,
            (float)texture.Width / PageSize,
            (float)texture.Height / PageSize);
        _slots[texture.Id] = slot;
        _owners[texture.Id] = new WeakReference<EngineTexture2D>(texture);
        return true;
    }

    /// <summary>Forgets textures that were released or collected (their space stays used until the atlas is disposed).</summary>
    public void Purge()
    {
        _purgeBuffer.Clear();
        foreach (var (id, owner) in _owners)
        {
            if (!owner.TryGetTarget(out var texture) || texture.IsReleased)
            {
                _purgeBuffer.Add(id);
            }
        }

        foreach (var id in _purgeBuffer)
        {
            _owners.Remove(id);
            _slots.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib_cs.Raylib.UnloadTexture(page.Gpu);
        }

        _pages.Clear();
        _slots.Clear();
        _owners.Clear();
    }

    private bool TryPlace(int width, int height, out Page page, out int x, out int y)
    {
        foreach (var candidate in _pages)
        {
            if (candidate.TryPlace(width, height, out x, out y))
            {
                page = candidate;
                return true;
            }
        }

        if (_pages.Count < MaxPages)
        {
            var image = Raylib_cs.Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            page = new Page(gpu);
            _pages.Add(page);
            if (page.TryPlace(width, height, out x, out y))
            {
                return true;
            }
        }

        page = null!;
        x = y = 0;
        return false;
    }

    /// <summary>Writes the pixels with their wrapped border into the page.</summary>
    private static void Upload(Page page, int x, int y, int width, int height, byte[] pixels)
    {
        var paddedWidth = width + (2 * Border);
        var paddedHeight = height + (2 * Border);
        var padded = new byte[paddedWidth * paddedHeight * 4];
        for (var row = 0; row < paddedHeight; row++)
        {
            var sourceRow = Wrap(row - Border, height);
            for (var column = 0; column < paddedWidth; column++)
            {
                var source = ((sourceRow * width) + Wrap(column - Border, width)) * 4;
                var target = ((row * paddedWidth) + column) * 4;
                padded[target] = pixels[source];
                padded[target + 1] = pixels[source + 1];
                padded[target + 2] = pixels[source + 2];
                padded[target + 3] = pixels[source + 3];
            }
        }

        fixed (byte* data = padded)
        {
            Raylib_cs.Raylib.UpdateTextureRec(page.Gpu, new Rectangle(x, y, paddedWidth, paddedHeight), data);
        }
    }

    private static int Wrap(int index, int length) => ((index % length) + length) % length;

    /// <summary>One GPU page filled in shelves: rows of rectangles as tall as the tallest in them.</summary>
    private sealed class Page(Texture2D gpu)
    {
        private int _shelfY;
        private int _shelfHeight;
        private int _x;

        public Texture2D Gpu { get; } = gpu;

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            if (_x + width > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _x = 0;
            }

            if (_shelfY + height > PageSize || width > PageSize)
            {
                x = y = 0;
                return false;
            }

            x = _x;
            y = _shelfY;
            _x += width;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }
    }
}
