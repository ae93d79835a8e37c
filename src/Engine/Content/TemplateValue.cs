namespace Fletch.Engine.Content;

/// <summary>
/// A value in a template, turned into a fresh runtime value for each instance. Values that could be shared
/// (numbers, texts, assets) are constants; lists, nested data and references are rebuilt per instance so that
/// instances never share mutable state and references point into their own tree.
/// </summary>
internal abstract class TemplateValue
{
    /// <summary>The runtime value; <paramref name="context"/> is null outside instantiation (data assets).</summary>
    public abstract object? Materialize(InstantiationContext? context);

    public virtual TemplateValue Remap(TemplateRemap remap) => this;
}
