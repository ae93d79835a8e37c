using Fletch.Engine;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>What can be measured on a screenshot of the game's window.</summary>
internal static class ShotAssert
{
    /// <summary>The reference screen the game lays out on (the window shows it letterboxed, at any size).</summary>
    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    /// <summary>
    /// Reads the planned screenshots from <paramref name="folder"/>: each was written at the window's size and is not
    /// blank; <paramref name="report"/> hears each file's colour count.
    /// </summary>
    public static List<PngImage> Shots(string folder, IEnumerable<string> shots, int width, int height, Action<string> report)
    {
        var images = new List<PngImage>();
        foreach (string shot in shots)
        {
            string path = Path.Combine(folder, shot + ".png");
            Assert.True(File.Exists(path), $"{shot}.png was written");
            var image = PngImage.Read(path);
            Assert.Equal((width, height), (image.Width, image.Height));
            NotBlank(shot, image);
            images.Add(image);
            report($"{path}: {image.ColourCounts().Count} colours");
        }

        return images;
    }

    /// <summary>Many colours and no single colour covering nearly everything.</summary>
    public static void NotBlank(string shot, PngImage image)
    {
        var counts = image.ColourCounts();
        int dominant = counts.Values.Max();
        Assert.True(counts.Count >= 64, $"{shot}: only {counts.Count} colours");
        Assert.True(dominant < image.Width * image.Height * 0.8, $"{shot}: one colour covers {100.0 * dominant / (image.Width * image.Height):0}% of the screen");
    }

    /// <summary>The game's screen in the picture: the largest 9:16 rectangle, centred (x, y from the top-left, width, height).</summary>
    public static (int X, int Y, int Width, int Height) Viewport(PngImage image)
    {
        int width = image.Width;
        int height = (int)((long)image.Width * 16 / 9);
        if (height > image.Height)
        {
            height = image.Height;
            width = (int)((long)image.Height * 9 / 16);
        }

        return ((image.Width - width) / 2, (image.Height - height) / 2, width, height);
    }

    /// <summary>
    /// The share of pixels inside a rectangle of the reference screen (origin bottom-left, as the rehearsal
    /// measured it) that match <paramref name="match"/> in the picture.
    /// </summary>
    public static double Share(PngImage image, Rect reference, Func<int, bool> match)
    {
        var view = Viewport(image);
        float sx = view.Width / ReferenceWidth;
        float sy = view.Height / ReferenceHeight;
        int x0 = Math.Clamp(view.X + (int)(reference.X * sx), 0, image.Width - 1);
        int x1 = Math.Clamp(view.X + (int)(reference.XMax * sx), 0, image.Width - 1);
        int y0 = Math.Clamp(view.Y + (int)((ReferenceHeight - reference.YMax) * sy), 0, image.Height - 1);
        int y1 = Math.Clamp(view.Y + (int)((ReferenceHeight - reference.Y) * sy), 0, image.Height - 1);
        int all = 0;
        int matching = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                all++;
                matching += match(image.RgbAt(x, y)) ? 1 : 0;
            }
        }

        return all == 0 ? 0 : (double)matching / all;
    }

    public static bool IsNearWhite(int rgb) => ((rgb >> 16) & 0xFF) > 225 && ((rgb >> 8) & 0xFF) > 225 && (rgb & 0xFF) > 225;

    /// <summary>The dark navy of the game's outlines and texts (#1B2240 and what anti-aliasing leaves of it).</summary>
    public static bool IsNavy(int rgb)
    {
        int r = (rgb >> 16) & 0xFF;
        int g = (rgb >> 8) & 0xFF;
        int b = rgb & 0xFF;
        return r < 70 && g < 80 && b < 120 && b > r + 10;
    }

    /// <summary>Both the white letters and their navy outline show inside a text's box: the text is legible there.</summary>
    public static void OutlinedTextShows(string shot, PngImage image, string what, Rect letters)
    {
        double white = Share(image, letters, IsNearWhite);
        double navy = Share(image, letters, IsNavy);
        Assert.True(white > 0.08 && navy > 0.05, $"{shot}: {what} is not drawn as outlined letters ({white:P0} white, {navy:P0} navy in its box)");
    }

    /// <summary>Outside the game's screen the window shows its plain bars.</summary>
    public static void BarsAroundTheScreen(string shot, PngImage image)
    {
        var view = Viewport(image);
        if (view.X >= 4)
        {
            for (int y = 0; y < image.Height; y += 7)
            {
                Assert.True(image.RgbAt(view.X / 2, y) == 0x101014, $"{shot}: the left bar is not plain at y {y}");
            }
        }

        if (view.Y >= 4)
        {
            for (int x = 0; x < image.Width; x += 7)
            {
                Assert.True(image.RgbAt(x, view.Y / 2) == 0x101014, $"{shot}: the top bar is not plain at x {x}");
            }
        }
    }
}
