namespace Fletch.Engine.Skeletal;

/// <summary>A slot of a skeleton instance: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Skeleton Skeleton { get; }

    public string Name => Data.Name;

    /// <summary>The shown attachment, or null for an empty slot.</summary>
    public Attachment? Attachment { get; set; }

    public Color Color { get; set; }

    /// <summary>The colour the slot is drawn with: its own colour, the skin's tint and the skeleton's colour.</summary>
    public Color EffectiveColor
    {
        get
        {
            var skinTint = Skeleton.Skin?.GetSlotTint(Data.Index) ?? Color.White;
            return Color * skinTint * Skeleton.Color;
        }
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }
}
