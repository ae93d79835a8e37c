using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Text placed in the world (labels over level objects): <see cref="CharacterSize"/> is the line height in world
/// units before the transform's scale; the text is anchored at the transform's position and turns with it.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextLayout _layout = new();

    public string Text { get; set; } = string.Empty;

    public Font? Font { get; set; }

    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Colour of the outline drawn around the letters (see <see cref="OutlineWidth"/>).</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Outline thickness in world units before the transform's scale; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || string.IsNullOrEmpty(Text))
        {
            return;
        }

        var position = Transform.Position;
        if (!context.InFront(position))
        {
            return;
        }

        var font = Font ?? Font.Default;
        var fontSize = CharacterSize * MathF.Abs(Transform.LossyScale.Y) * context.PixelsPerUnitAt(position);
        if (fontSize < 1f)
        {
            return;
        }

        _layout.Update(Text, font, fontSize, 0f, float.PositiveInfinity, RenderSystem.Current.TextMeasurer);
        var anchorPoint = context.ToScreen(position);
        var height = _layout.HeightFor(LineSpacing);
        var width = _layout.Width;
        var box = Anchor switch
        {
            TextAnchor.UpperLeft => new Rect(anchorPoint.X, anchorPoint.Y - height, width, height),
            TextAnchor.UpperCenter => new Rect(anchorPoint.X - (width * 0.5f), anchorPoint.Y - height, width, height),
            TextAnchor.UpperRight => new Rect(anchorPoint.X - width, anchorPoint.Y - height, width, height),
            TextAnchor.MiddleLeft => new Rect(anchorPoint.X, anchorPoint.Y - (height * 0.5f), width, height),
            TextAnchor.MiddleCenter => new Rect(anchorPoint.X - (width * 0.5f), anchorPoint.Y - (height * 0.5f), width, height),
            TextAnchor.MiddleRight => new Rect(anchorPoint.X - width, anchorPoint.Y - (height * 0.5f), width, height),
            TextAnchor.LowerLeft => new Rect(anchorPoint.X, anchorPoint.Y, width, height),
            TextAnchor.LowerCenter => new Rect(anchorPoint.X - (width * 0.5f), anchorPoint.Y, width, height),
            _ => new Rect(anchorPoint.X - width, anchorPoint.Y, width, height),
        };
        var tint = Material is null ? Color : Color * Material.Color;
        var outlinePixels = OutlineWidth * MathF.Abs(Transform.LossyScale.Y) * context.PixelsPerUnitAt(position);
        _layout.Emit(context.DrawList, font, box, Anchor, tint, LineSpacing, 0f, anchorPoint, Transform.EulerAngles.Z, OutlineColor, outlinePixels);
    }
}
