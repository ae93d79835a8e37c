using Fletch.Engine.Raylib.Diagnostics;
using Raylib_cs;
using EngineFont = Fletch.Engine.Rendering.Font;
using RlFont = Raylib_cs.Font;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Raylib fonts per engine font, loaded from the TTF at a few base sizes (the nearest larger one draws, so big labels
/// stay sharp) with the Latin code points the game's languages need (also the narrow no-break space that groups French
/// digits). Falls back to raylib's built-in font.
/// </summary>
public sealed class RaylibFontCache : IDisposable
{
    private static readonly int[] s_baseSizes = [24, 48, 96, 160];

    private readonly Dictionary<int, RlFont[]> _fonts = [];
    private static readonly int[] s_codepoints = BuildCodepoints();

    /// <summary>The characters every font is loaded with; others draw as raylib's fallback glyph.</summary>
    public static IReadOnlyList<int> Codepoints => s_codepoints;

    /// <summary>The raylib font to draw <paramref name="font"/> at <paramref name="fontSize"/> pixels.</summary>
    public RlFont Get(EngineFont? font, float fontSize)
    {
        font ??= EngineFont.Default;
        if (!_fonts.TryGetValue(font.Id, out var sizes))
        {
            sizes = Load(font);
            _fonts[font.Id] = sizes;
        }

        for (var i = 0; i < s_baseSizes.Length; i++)
        {
            if (s_baseSizes[i] >= fontSize * 0.9f)
            {
                return sizes[i];
            }
        }

        return sizes[^1];
    }

    public void Dispose()
    {
        var defaultTexture = Raylib_cs.Raylib.GetFontDefault().Texture.Id;
        foreach (var sizes in _fonts.Values)
        {
            foreach (var font in sizes)
            {
                if (font.Texture.Id != defaultTexture)
                {
                    Raylib_cs.Raylib.UnloadFont(font);
                    NativeResourceCounts.Freed(NativeResourceKind.Font);
                }
            }
        }

        _fonts.Clear();
    }

    private static RlFont[] Load(EngineFont font)
    {
        var result = new RlFont[s_baseSizes.Length];
        for (var i = 0; i < s_baseSizes.Length; i++)
        {
            RlFont loaded = default;
            if (font.Path is { } path && File.Exists(path))
            {
                loaded = Raylib_cs.Raylib.LoadFontEx(path, s_baseSizes[i], s_codepoints, s_codepoints.Length);
            }

            if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0)
            {
                // A half-loaded font (glyphs without an atlas, or the reverse) is freed before the fallback.
                if (loaded.Texture.Id != 0 || loaded.GlyphCount != 0)
                {
                    Raylib_cs.Raylib.UnloadFont(loaded);
                }

                loaded = Raylib_cs.Raylib.GetFontDefault();
            }
            else
            {
                NativeResourceCounts.Made(NativeResourceKind.Font);
                Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            }

            result[i] = loaded;
        }

        return result;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x202F, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }
}
