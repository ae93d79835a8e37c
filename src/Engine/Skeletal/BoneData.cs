namespace Fletch.Engine.Skeletal;

/// <summary>A bone of the setup pose: its place in the tree and its local transform relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; init; }

    public float Y { get; init; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;

    public float ScaleY { get; init; } = 1f;

    /// <summary>Length along the bone's x axis (used for ragdoll bodies and debugging).</summary>
    public float Length { get; init; }
}
