namespace Fletch.Engine.Rendering;

public enum VectorShapeType
{
    Rect,
    RoundedRect,
    Circle,
    Ellipse,
    Polygon,

    /// <summary>A stroked polyline (open or closed) of <see cref="VectorShapeData.width"/>.</summary>
    Path,
}
