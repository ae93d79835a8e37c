namespace Fletch.Engine.Skeletal;

/// <summary>
/// A named look: attachments that replace the default skin's per slot (looked up by slot and attachment name),
/// an overall tint and per-slot tints. The colour skins ("red", "blue", ...) are usually tints only.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];
    private readonly Dictionary<int, Color> _slotTints = [];

    public Skin(string name) => Name = name;

    public string Name { get; }

    /// <summary>Multiplied into every slot's colour while the skin is worn.</summary>
    public Color Tint { get; set; } = Color.White;

    public int AttachmentCount => _attachments.Count;

    public void SetAttachment(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    public void SetSlotTint(int slotIndex, Color tint) => _slotTints[slotIndex] = tint;

    /// <summary>The tint for a slot: the per-slot tint if one is set, else <see cref="Tint"/>.</summary>
    public Color GetSlotTint(int slotIndex) => _slotTints.TryGetValue(slotIndex, out var tint) ? tint : Tint;

    /// <summary>
    /// Mixes another skin into this one (a look plus a colour, say): its attachments and per-slot tints replace
    /// this skin's of the same slot (and name), and its overall tint is multiplied in. Slots that only this skin
    /// tints keep their tint, multiplied by the other's overall tint.
    /// </summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var entry in other._attachments)
        {
            _attachments[entry.Key] = entry.Value;
        }

        if (other.Tint != Color.White)
        {
            foreach (var slot in _slotTints.Keys.ToArray())
            {
                _slotTints[slot] *= other.Tint;
            }
        }

        foreach (var entry in other._slotTints)
        {
            _slotTints[entry.Key] = entry.Value;
        }

        Tint *= other.Tint;
    }
}
