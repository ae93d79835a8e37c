using System.Numerics;

namespace Fletch.Engine.Content;

/// <summary>Layout values of a rect transform in a template.</summary>
internal sealed record TemplateRect
{
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; init; }

    public Vector2 SizeDelta { get; init; } = new(100f, 100f);
}
