namespace Fletch.Engine.Rendering;

/// <summary>
/// Headless text metrics: glyph advances read from the font's TTF file when it can be read, otherwise a width model
/// of DejaVu Sans by character class. Close to what the window measures, so layouts match within a few percent.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>DejaVu Sans from ascender to descender in ems: font sizes are this height, as raylib scales fonts.</summary>
    private const float DejaVuLineHeightEm = 1.164f;

    private readonly Dictionary<int, TrueTypeMetrics?> _metrics = [];

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize, float spacing)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var metrics = MetricsFor(font);
        var width = 0f;
        foreach (var c in text)
        {
            width += (metrics?.Advance(c) ?? (EstimateEm(c) / DejaVuLineHeightEm)) * fontSize;
        }

        return width + (spacing * (text.Length - 1));
    }

    /// <summary>Advance of one character in ems, by class, fitted to DejaVu Sans.</summary>
    public static float EstimateEm(char c) => c switch
    {
        ' ' => 0.318f,
        '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.32f,
        'i' or 'j' or 'l' => 0.278f,
        'f' or 't' or 'r' or 'I' => 0.39f,
        'm' or 'w' => 0.92f,
        'M' or 'W' => 0.9f,
        >= '0' and <= '9' => 0.636f,
        >= 'A' and <= 'Z' => 0.7f,
        >= 'a' and <= 'z' => 0.61f,
        _ => 0.62f,
    };

    private TrueTypeMetrics? MetricsFor(Font font)
    {
        if (!_metrics.TryGetValue(font.Id, out var metrics))
        {
            metrics = font.Path is null ? null : TrueTypeMetrics.TryLoad(font.Path);
            _metrics[font.Id] = metrics;
        }

        return metrics;
    }
}
