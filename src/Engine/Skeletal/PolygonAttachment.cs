using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>A filled polygon through points in the bone's local space.</summary>
public sealed class PolygonAttachment(string name, Vector2[] points) : Attachment(name)
{
    public IReadOnlyList<Vector2> Points { get; } = points;

    public override void AppendOutline(List<Vector2> points) => points.AddRange(Points);
}
