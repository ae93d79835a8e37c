namespace Fletch.Engine.Skeletal;

/// <summary>A named set of attachments per slot; a skeleton looks in its skin first and then in the default skin.</summary>
public sealed class SkinData
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public SkinData(string name) => Name = name;

    public string Name { get; }

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;
}
