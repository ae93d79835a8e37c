using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>Every character is half the font size wide, so expectations are easy to compute.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize, float spacing) => (text.Length * fontSize * 0.5f) + (spacing * Math.Max(0, text.Length - 1));
    }

    public TextTests()
    {
        EngineRuntime.Create();
        RenderSystem.Current.TextMeasurer = new FixedMeasurer();
    }

    private static Text MakeLabel(string value, Vector2 size)
    {
        var canvas = UITestScene.MakeCanvas();
        var text = UITestScene.AddGraphic<Text>(canvas.Transform, "label", new Vector2(500f, 500f), size);
        text.Value = value;
        text.FontSize = 20;
        return text;
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_keeps_line_breaks()
    {
        var text = MakeLabel("one two three\nfour", new Vector2(100f, 200f)); // 10 characters per line

        text.UpdateLayout();

        Assert.Equal(["one two", "three", "four"], text.Lines.Select(l => l.Text));

        text.Wrap = false;
        text.UpdateLayout();
        Assert.Equal(["one two three", "four"], text.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = MakeLabel("abcdefghij", new Vector2(100f, 100f));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 8;
        text.ResizeTextMaxSize = 60;

        text.UpdateLayout();

        Assert.Equal(20f, text.AppliedFontSize); // ten characters of half the size in 100 units
        Assert.Single(text.Lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 400f, 550f)]
    [InlineData(TextAnchor.MiddleCenter, 475f, 525f)] // block of two lines: 20 + 1.5 × 20 high
    [InlineData(TextAnchor.LowerRight, 550f, 500f)]
    public void Alignment_places_lines_in_the_rect(TextAnchor anchor, float x, float top)
    {
        var text = MakeLabel(string.Empty, new Vector2(200f, 100f)); // lines of 50 by 20
        text.Alignment = anchor;
        text.LineSpacing = 1.5f;
        text.Value = "abcde\nfghij";

        RenderSystem.Current.Build();
        var lines = RenderSystem.Current.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToArray();

        Assert.Equal(2, lines.Length);
        Assert.Equal(x, lines[0].Position.X, 3);
        Assert.Equal(top, lines[0].Position.Y, 3);
        Assert.Equal(top - 30f, lines[1].Position.Y, 3); // 1.5 × the font size below
    }

    [Fact]
    public void Font_metrics_come_from_the_ttf_when_it_exists()
    {
        var path = SystemFonts.FindRegular();
        if (path is null)
        {
            return; // no DejaVu on this machine: the estimate is used, which the other tests cover
        }

        var metrics = TrueTypeMetrics.TryLoad(path);
        Assert.NotNull(metrics);

        // DejaVu Sans: digits are 0.636 em, 'i' is narrow, 'W' wide.
        Assert.Equal(0.636f, metrics.AdvanceEm('5'), 2);
        Assert.True(metrics.AdvanceEm('i') < metrics.AdvanceEm('m'));
        Assert.True(metrics.AdvanceEm('Ä') > 0.5f);
    }
}
