namespace Fletch.Engine.Skeletal;

/// <summary>A bone of a skeleton definition: its parent and its setup pose relative to the parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, int parentIndex)
    {
        Index = index;
        Name = name;
        ParentIndex = parentIndex;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>−1 for the root bone.</summary>
    public int ParentIndex { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Length along the bone's own x axis (0 for a point bone).</summary>
    public float Length { get; set; }

    /// <summary>Thickness of the ragdoll body built for this bone.</summary>
    public float Width { get; set; } = 0.2f;
}
