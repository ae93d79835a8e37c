namespace Fletch.Engine.Skeletal;

/// <summary>A posed slot: the attachment it shows now (or none) on its bone.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    /// <summary>What the slot shows; null shows nothing.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>Tint applied to the attachment.</summary>
    public Color Color { get; set; } = Color.White;
}
