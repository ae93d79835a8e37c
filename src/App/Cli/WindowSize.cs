using System.Globalization;

namespace Fletch.Cli;

/// <summary>A window size given as WIDTHxHEIGHT in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int Minimum = 64;
    public const int Maximum = 16384;

    /// <summary>Parses "540x960" (an upper-case X works too); null with a reason when the text is not a size.</summary>
    public static WindowSize? TryParse(string text, out string? error)
    {
        error = null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            error = $"'{text}' is not a window size; use WIDTHxHEIGHT, e.g. 540x960.";
            return null;
        }

        if (width < Minimum || height < Minimum || width > Maximum || height > Maximum)
        {
            error = $"Window size {width}x{height} is out of range; each side must be between {Minimum} and {Maximum} pixels.";
            return null;
        }

        return new WindowSize(width, height);
    }

    public override string ToString() => $"{Width}x{Height}";
}
