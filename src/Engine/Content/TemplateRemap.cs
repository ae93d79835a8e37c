namespace Fletch.Engine.Content;

/// <summary>Maps objects and components of one template tree to those of its copy.</summary>
internal sealed class TemplateRemap(
    Dictionary<TemplateObject, TemplateObject> objects,
    Dictionary<TemplateComponent, TemplateComponent> components)
{
    public TemplateObject Map(TemplateObject original) => objects.TryGetValue(original, out var copy) ? copy : original;

    public TemplateComponent Map(TemplateComponent original) => components.TryGetValue(original, out var copy) ? copy : original;
}
