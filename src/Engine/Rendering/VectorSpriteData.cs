using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A vector sprite as content describes it (content/sprites/*.json): its size in pixels at scale 1, pixels per
/// world unit, pivot, 9-slice border (left, bottom, right, top in pixels) and shapes drawn in order.
/// </summary>
public sealed class VectorSpriteData
{
    public Vector2 size = new(100f, 100f);

    public float pixelsPerUnit = 100f;

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector4 border;

    public List<VectorShapeData> shapes = [];
}
