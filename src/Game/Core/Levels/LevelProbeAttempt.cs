using System.Globalization;
using System.Text;

namespace Assets.Scripts.Game;

/// <summary>One easy way of playing a level the probe tries: its kind, what it does in words, and its drawings.</summary>
public sealed record LevelProbeAttempt(LevelProbeAttemptKind Kind, string Description, IReadOnlyList<LevelSolutionStroke> Strokes)
{
    /// <summary>The drawings in the format of <see cref="LevelSolution.m_strokes"/>, to paste into a level and watch.</summary>
    public string StrokesJson()
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < Strokes.Count; i++)
        {
            LevelSolutionStroke stroke = Strokes[i];
            text.Append(i > 0 ? ", " : string.Empty).Append("{ \"m_arrow\": \"").Append(stroke.m_arrow).Append("\", \"m_path\": [");
            for (int p = 0; p < stroke.m_path.Length; p++)
            {
                text.Append(p > 0 ? ", " : string.Empty)
                    .Append(string.Create(CultureInfo.InvariantCulture, $"[{MathF.Round(stroke.m_path[p].X, 2)}, {MathF.Round(stroke.m_path[p].Y, 2)}]"));
            }

            text.Append("] }");
        }

        return text.Append(']').ToString();
    }

    public override string ToString() => $"{Description}: {StrokesJson()}";
}
