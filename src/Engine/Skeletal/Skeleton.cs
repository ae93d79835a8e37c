namespace Fletch.Engine.Skeletal;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones, slots, the draw order and the worn skin.
/// Attachments are looked up in the worn skin first, then in the default skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly List<Slot> _drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            var boneData = data.Bones[i];
            _bones[i] = new Bone(boneData, boneData.Parent is null ? null : _bones[boneData.Parent.Index]);
        }

        _slots = new Slot[data.Slots.Count];
        for (var i = 0; i < _slots.Length; i++)
        {
            var slotData = data.Slots[i];
            _slots[i] = new Slot(slotData, _bones[slotData.Bone.Index], this);
        }

        _drawOrder = [.. _slots];
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots in the order they are drawn (first is at the back). It can be reordered.</summary>
    public List<Slot> DrawOrder => _drawOrder;

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>The worn skin, or null for the default skin alone.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Multiplied into every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name)
    {
        foreach (var bone in _bones)
        {
            if (bone.Data.Name == name)
            {
                return bone;
            }
        }

        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var slot in _slots)
        {
            if (slot.Data.Name == name)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Wears the named skin; returns false (and keeps the current one) when the data has no such skin.</summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            SetSkin((Skin?)null);
            return true;
        }

        var skin = Data.FindSkin(skinName);
        if (skin is null)
        {
            return false;
        }

        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Wears a skin. Slots showing an attachment switch to the new skin's attachment of the same name if it has one,
    /// else keep what they show.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin))
        {
            return;
        }

        Skin = skin;
        foreach (var slot in _slots)
        {
            if (slot.Attachment is { } shown)
            {
                slot.Attachment = GetAttachment(slot.Data.Index, shown.Name) ?? shown;
            }
        }
    }

    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        Data.FindSlot(slotName) is { } slot ? GetAttachment(slot.Index, attachmentName) : null;

    /// <summary>Shows the named attachment in the slot (null empties it); false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null)
        {
            return false;
        }

        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }

        var attachment = GetAttachment(slot.Data.Index, attachmentName);
        if (attachment is null)
        {
            return false;
        }

        slot.Attachment = attachment;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
        {
            bone.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        _drawOrder.Clear();
        _drawOrder.AddRange(_slots);
        foreach (var slot in _slots)
        {
            slot.SetToSetupPose();
        }
    }

    /// <summary>Recomputes every bone's skeleton-space transform (bones are stored parents first).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
        {
            bone.UpdateWorldTransform();
        }
    }
}
