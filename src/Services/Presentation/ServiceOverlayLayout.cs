using Fletch.Engine;
using Fletch.Services.Ads;

namespace Fletch.Services.Presentation;

/// <summary>
/// Where the services' overlays sit on a screen of a given size, in screen pixels with the origin at the bottom
/// left and y up (the engine's pointer convention). The overlay drawing and the press handling both use these
/// rectangles, so what the player sees is what the player can hit. Sizes scale with the shorter screen side.
/// </summary>
public readonly struct ServiceOverlayLayout
{
    /// <summary>Device-independent points across the shorter side of a phone screen.</summary>
    public const float PointsAcrossShortSide = 360f;

    public ServiceOverlayLayout(int screenWidth, int screenHeight)
    {
        Width = Math.Max(1, screenWidth);
        Height = Math.Max(1, screenHeight);
        Unit = Math.Min(Width, Height) / 100f;
        PixelsPerPoint = Math.Min(Width, Height) / PointsAcrossShortSide;
    }

    public float Width { get; }

    public float Height { get; }

    /// <summary>One hundredth of the shorter screen side: the grid of the full-screen overlays.</summary>
    public float Unit { get; }

    public float PixelsPerPoint { get; }

    public Rect Screen => new(0, 0, Width, Height);

    /// <summary>The close button of a full-screen ad, at the top right.</summary>
    public Rect AdCloseButton => new(Width - (12 * Unit), Height - (12 * Unit), 9 * Unit, 9 * Unit);

    /// <summary>The countdown badge of a full-screen ad, at the top left.</summary>
    public Rect AdCountdown => new(3 * Unit, Height - (12 * Unit), 26 * Unit, 9 * Unit);

    /// <summary>The ad's title, across the middle of the screen.</summary>
    public Rect AdTitle => new(8 * Unit, (Height * 0.5f) - (6 * Unit), Width - (16 * Unit), 12 * Unit);

    /// <summary>The line under the title ("Reward in 3 s", "Reward earned", "Personalised ad", ...).</summary>
    public Rect AdCaption => new(8 * Unit, (Height * 0.5f) - (14 * Unit), Width - (16 * Unit), 6 * Unit);

    /// <summary>The progress bar along the bottom edge, filled to <paramref name="progress"/> (0 to 1).</summary>
    public Rect AdProgressBar(double progress) => new(0, 0, Width * (float)Math.Clamp(progress, 0, 1), 1.5f * Unit);

    /// <summary>The banner strip: the standard banner size placed at its position.</summary>
    public Rect Banner(BannerPosition position)
    {
        var width = Math.Min(Width, BannerAd.WidthPoints * PixelsPerPoint);
        var height = BannerAd.HeightPoints * PixelsPerPoint;
        var x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.CenterLeft or BannerPosition.BottomLeft => 0,
            BannerPosition.TopRight or BannerPosition.CenterRight or BannerPosition.BottomRight => Width - width,
            _ => (Width - width) * 0.5f,
        };
        var y = position switch
        {
            BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => Height - height,
            BannerPosition.BottomLeft or BannerPosition.BottomCenter or BannerPosition.BottomRight => 0,
            _ => (Height - height) * 0.5f,
        };
        return new Rect(x, y, width, height);
    }

    /// <summary>The mediation debugger's panel, nearly the whole screen.</summary>
    public Rect DebuggerPanel => new(4 * Unit, 4 * Unit, Width - (8 * Unit), Height - (8 * Unit));

    /// <summary>The debugger's "Close" button, at the bottom centre of its panel (away from an ad's close button).</summary>
    public Rect DebuggerCloseButton => new((Width * 0.5f) - (15 * Unit), 7 * Unit, 30 * Unit, 9 * Unit);

    /// <summary>Line <paramref name="index"/> of the debugger, counted from the top; line 0 is the SDK summary.</summary>
    public Rect DebuggerLine(int index) =>
        new(7 * Unit, Height - (22 * Unit) - (index * 7 * Unit), Width - (14 * Unit), 6 * Unit);

    /// <summary>The review dialog card in the middle of the screen.</summary>
    public Rect ReviewDialog => new(10 * Unit, (Height * 0.5f) - (20 * Unit), Width - (20 * Unit), 40 * Unit);
}
