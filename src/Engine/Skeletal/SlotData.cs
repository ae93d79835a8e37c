namespace Fletch.Engine.Skeletal;

/// <summary>A slot of a skeleton definition: a place on a bone that shows one attachment at a time.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, int boneIndex, string? attachmentName)
    {
        Index = index;
        Name = name;
        BoneIndex = boneIndex;
        AttachmentName = attachmentName;
    }

    /// <summary>Position in the draw order (first drawn first).</summary>
    public int Index { get; }

    public string Name { get; }

    public int BoneIndex { get; }

    /// <summary>The attachment shown in the setup pose; null for an empty slot.</summary>
    public string? AttachmentName { get; }
}
