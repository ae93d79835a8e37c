using Fletch.Engine.Content;
namespace Fletch.Engine.Rendering;

/// <summary>
/// A typeface the backend loads from a TTF file; <see cref="Path"/> null means the backend's built-in font.
/// The default fonts are DejaVu Sans (regular and bold) when the system has them.
/// </summary>
public sealed class Font : ISharedAsset
{
    private static int s_nextId;
    private static readonly Lazy<Font> s_default = new(() => new Font("DejaVuSans", SystemFonts.FindRegular()));
    private static readonly Lazy<Font> s_defaultBold = new(() => new Font("DejaVuSans-Bold", SystemFonts.FindBold() ?? SystemFonts.FindRegular()));

    public Font(string name, string? path)
    {
        Name = name;
        Path = path;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>The regular system font (or the built-in one when none was found).</summary>
    public static Font Default => s_default.Value;

    public static Font DefaultBold => s_defaultBold.Value;

    public override string ToString() => Path is null ? $"{Name} (built-in)" : $"{Name} ({Path})";
}
