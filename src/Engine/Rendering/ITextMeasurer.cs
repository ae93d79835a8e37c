namespace Fletch.Engine.Rendering;

/// <summary>Measures text for layout; the window backend measures with its loaded fonts, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line drawn at <paramref name="fontSize"/> with extra <paramref name="spacing"/> between characters.</summary>
    float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize, float spacing);
}
