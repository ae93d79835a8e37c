/*
 * Points at a template node and resolves it to the matching new object through the
 * InstantiationContext. Component decides first, then IsTransform chooses between the object and
 * its transform.
 */
namespace Fletch.Engine.Content;

/// <summary>A reference to an object of the template, to its transform, or to one of its components.</summary>
internal sealed class ReferenceValue : TemplateValue
{
    private ReferenceValue(TemplateObject target, TemplateComponent? component, bool transform)
    {
        Target = target;
        Component = component;
        IsTransform = transform;
    }

    public TemplateObject Target { get; }

    public TemplateComponent? Component { get; }

    public bool IsTransform { get; }

    public static ReferenceValue ToObject(TemplateObject target) => new(target, null, false);

    public static ReferenceValue ToTransform(TemplateObject target) => new(target, null, true);

    public static ReferenceValue ToComponent(TemplateObject target, TemplateComponent component) => new(target, component, false);

    public override object? Materialize(InstantiationContext? context)
    {
        // Plain data is read without a context, so there is no new instance to point to.
        if (context is null)
        {
            return null;
        }

        if (Component is not null)
        {
            return context.ComponentFor(Component);
        }

        var obj = context.ObjectFor(Target);
        // An object not yet registered in the context gives null in both cases.
        return IsTransform ? obj?.Transform : obj;
    }

    /// <summary>
    /// Produces a reference of the same kind whose target, and component if set, are the nodes the
    /// remap supplies; this one stays unchanged.
    /// </summary>
    public override TemplateValue Remap(TemplateRemap remap) =>
        new ReferenceValue(remap.Map(Target), Component is null ? null : remap.Map(Component), IsTransform);
}
