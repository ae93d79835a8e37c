/*
 * Checks how FrameViewport.Fit places a 1080 by 1920 portrait area inside a framebuffer, and how
 * the resulting view converts positions. Draw positions count down from the window's top left,
 * while screen pixels count up from the viewport's bottom left. The tests cover the bars, that
 * flip and a display scale of 2.
 */
using System.Numerics;
using Fletch.Engine.Raylib.Window;

namespace Fletch.EndToEnd.Tests.Backends;

public sealed class FrameViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly portrait
    [InlineData(600, 400, 187, 0, 225, 400)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than portrait: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)] // never empty
    public void The_reference_aspect_is_fitted_centred_in_whole_pixels(int width, int height, int left, int top, int viewWidth, int viewHeight)
    {
        // For 600 by 400 the height limits: 400 × 1080 / 1920 = 225 wide, and the 187.5 left over
        // per side becomes 187.
        var view = FrameViewport.Fit(width, height, 1f, 1080, 1920);

        Assert.Equal((left, top, viewWidth, viewHeight), (view.PixelLeft, view.PixelTop, view.PixelWidth, view.PixelHeight));
    }

    [Fact]
    public void Screen_pixels_have_the_origin_bottom_left_of_the_viewport_and_convert_back()
    {
        var view = FrameViewport.Fit(600, 400, 1f, 1080, 1920);

        Assert.Equal(new Vector2(0, 0), view.ToScreenPixels(new Vector2(187, 400)));
        // The viewport's top right corner: 187 + 225 = 412 across, at draw y 0.
        Assert.Equal(new Vector2(225, 400), view.ToScreenPixels(new Vector2(412, 0)));
        Assert.Equal(new Vector2(300, 200), view.ToDrawPosition(view.ToScreenPixels(new Vector2(300, 200))));
    }

    [Fact]
    public void On_a_high_dpi_display_draw_units_are_pixels_over_the_scale()
    {
        // A 540x960 window at scale 2 has a 1080x1920 framebuffer.
        var view = FrameViewport.Fit(1080, 1920, 2f, 1080, 1920);

        Assert.Equal((1080, 1920), (view.PixelWidth, view.PixelHeight));
        Assert.Equal((540f, 960f), (view.Width, view.Height));
        // Scaling comes before the flip: (100, 50) becomes (200, 100) in pixels, then y is 1920 -
        // 100 = 1820.
        Assert.Equal(new Vector2(200, 1920 - 100), view.ToScreenPixels(new Vector2(100, 50)));
        Assert.Equal(1f, view.ReferenceScale(1920));
    }
}
