namespace Fletch.Engine.Content;

/// <summary>A component of a template object: its type, enabled flag and the field values to assign.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(Type type) => Type = type;

    public Type Type { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>Assigned in order; a later value for the same member wins.</summary>
    public List<TemplateField> Fields { get; } = [];

    /// <summary>Replaces any earlier value of the same member (template overrides).</summary>
    public void SetField(TemplateField field)
    {
        Fields.RemoveAll(f => f.Member.Name == field.Member.Name);
        Fields.Add(field);
    }
}
