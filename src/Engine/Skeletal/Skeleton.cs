namespace Fletch.Engine.Skeletal;

/// <summary>
/// A posed instance of a <see cref="SkeletonData"/>: bones with local and skeleton-space transforms, slots showing
/// attachments, and the active skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> _slotsByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (var i = 0; i < Bones.Length; i++)
        {
            var boneData = data.Bones[i];
            Bones[i] = new Bone(boneData, boneData.ParentIndex >= 0 ? Bones[boneData.ParentIndex] : null);
            _bonesByName[boneData.Name] = Bones[i];
        }

        Slots = new Slot[data.Slots.Count];
        for (var i = 0; i < Slots.Length; i++)
        {
            Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].BoneIndex]);
            _slotsByName[data.Slots[i].Name] = Slots[i];
        }

        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones in definition order; a parent always comes before its children.</summary>
    public Bone[] Bones { get; }

    /// <summary>Slots in draw order.</summary>
    public Slot[] Slots { get; }

    public SkinData? Skin { get; private set; }

    public Bone RootBone => Bones[0];

    public Bone? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    /// <summary>An attachment of the slot by name, from the active skin or else the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        FindSlot(slotName) is { } slot ? GetAttachment(slot.Data.Index, attachmentName) : null;

    /// <summary>Shows an attachment by name in a slot (null empties it); false when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (FindSlot(slotName) is not { } slot)
        {
            return false;
        }

        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }

        var attachment = GetAttachment(slot.Data.Index, attachmentName);
        slot.Attachment = attachment;
        return attachment is not null;
    }

    /// <summary>
    /// Switches to a named skin (unknown names keep the default skin only). Slots that show an attachment by a name
    /// the new skin also has switch to the new skin's version.
    /// </summary>
    public void SetSkin(string? skinName)
    {
        Skin = skinName is not null ? Data.FindSkin(skinName) : null;
        foreach (var slot in Slots)
        {
            if (slot.Attachment is { } current)
            {
                slot.Attachment = GetAttachment(slot.Data.Index, current.Name) ?? current;
            }
        }
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in Bones)
        {
            bone.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in Slots)
        {
            slot.Color = Color.White;
            slot.Attachment = slot.Data.AttachmentName is { } name ? GetAttachment(slot.Data.Index, name) : null;
        }
    }

    /// <summary>Computes every bone's skeleton-space transform from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in Bones)
        {
            bone.UpdateWorldTransform();
        }
    }
}
