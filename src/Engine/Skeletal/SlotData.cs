namespace Fletch.Engine.Skeletal;

/// <summary>A drawing slot of the setup pose: which bone carries it, what it shows and its colour.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Name of the attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; init; }

    public Color Color { get; init; } = Color.White;
}
