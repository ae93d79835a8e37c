using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every character 10 px wide: lines break predictably.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize, float spacing) => text.Length * 10f;
    }

    [Fact]
    public void A_line_that_is_the_whole_text_is_the_text_and_pieces_are_cut_once_however_often_the_text_is_laid_out()
    {
        var layout = new TextLayout();
        var measurer = new FixedWidth();
        var font = new Font("test", null);
        var text = "coins collected today";

        layout.Update(text, font, 20f, 0f, float.PositiveInfinity, measurer);
        Assert.Same(text, Assert.Single(layout.Lines).Text);

        // Best fit tries several sizes of the same text: the same lines come back as the same strings.
        layout.Update(text, font, 20f, 0f, 100f, measurer);
        var first = layout.Lines.Select(static line => line.Text).ToArray();
        Assert.Equal(["coins", "collected", "today"], first);
        layout.Update(text, font, 18f, 0f, 100f, measurer);
        Assert.Equal(first.Length, layout.Lines.Count);
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i], layout.Lines[i].Text);
        }

        // Another text with the same pieces at the same places gets its own strings.
        var other = "coins collected daily";
        layout.Update(other, font, 20f, 0f, 100f, measurer);
        Assert.Equal(["coins", "collected", "daily"], layout.Lines.Select(static line => line.Text));
    }
}
