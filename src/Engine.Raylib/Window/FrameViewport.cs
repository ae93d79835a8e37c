using System.Numerics;

namespace Fletch.Engine.Raylib.Window;

/// <summary>
/// Where the game's screen sits in the window: the largest rectangle of the reference aspect (portrait 9:16),
/// centred, with bars around it. The engine's screen is this rectangle in framebuffer pixels, origin bottom-left,
/// y up; raylib draws in its own units (origin top-left, y down), which are pixels divided by the high-DPI scale.
/// </summary>
public readonly record struct FrameViewport
{
    /// <param name="pixelLeft">Left edge in framebuffer pixels from the window's left.</param>
    /// <param name="pixelTop">Top edge in framebuffer pixels from the window's top.</param>
    /// <param name="pixelsPerUnit">Framebuffer pixels per raylib draw unit (the high-DPI scale, 1 on most displays).</param>
    public FrameViewport(int pixelLeft, int pixelTop, int pixelWidth, int pixelHeight, float pixelsPerUnit)
    {
        PixelLeft = pixelLeft;
        PixelTop = pixelTop;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
    }

    public int PixelLeft { get; }

    public int PixelTop { get; }

    /// <summary>The engine's screen width in pixels.</summary>
    public int PixelWidth { get; }

    /// <summary>The engine's screen height in pixels.</summary>
    public int PixelHeight { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The viewport in raylib draw units.</summary>
    public float Left => PixelLeft / PixelsPerUnit;

    public float Top => PixelTop / PixelsPerUnit;

    public float Width => PixelWidth / PixelsPerUnit;

    public float Height => PixelHeight / PixelsPerUnit;

    /// <summary>Scale of the canvas UI: viewport height over the reference height.</summary>
    public float ReferenceScale(int referenceHeight) => (float)PixelHeight / referenceHeight;

    /// <summary>
    /// Fits a <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> rectangle into a framebuffer of the given
    /// size, centred, in whole pixels.
    /// </summary>
    public static FrameViewport Fit(int framebufferWidth, int framebufferHeight, float pixelsPerUnit, int aspectWidth, int aspectHeight)
    {
        framebufferWidth = Math.Max(1, framebufferWidth);
        framebufferHeight = Math.Max(1, framebufferHeight);
        var width = framebufferWidth;
        var height = (int)((long)framebufferWidth * aspectHeight / aspectWidth);
        if (height > framebufferHeight)
        {
            height = framebufferHeight;
            width = (int)((long)framebufferHeight * aspectWidth / aspectHeight);
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new FrameViewport((framebufferWidth - width) / 2, (framebufferHeight - height) / 2, width, height, pixelsPerUnit);
    }

    /// <summary>A raylib draw position as engine screen pixels (bottom-left origin, y up).</summary>
    public Vector2 ToScreenPixels(Vector2 drawPosition) => new(
        drawPosition.X * PixelsPerUnit - PixelLeft,
        PixelTop + PixelHeight - drawPosition.Y * PixelsPerUnit);

    /// <summary>Engine screen pixels as a raylib draw position.</summary>
    public Vector2 ToDrawPosition(Vector2 screenPixels) => new(
        (screenPixels.X + PixelLeft) / PixelsPerUnit,
        (PixelTop + PixelHeight - screenPixels.Y) / PixelsPerUnit);
}
