namespace Fletch.Engine.Content;

/// <summary>A nested plain class or struct (a data row, an event's listener list): a new instance with its fields set.</summary>
internal sealed class CompositeValue(Type type, IReadOnlyList<TemplateField> fields) : TemplateValue
{
    public override object? Materialize(InstantiationContext? context)
    {
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var field in fields)
        {
            try
            {
                field.Member.SetValue(instance, field.Value.Materialize(context));
            }
            catch (Exception exception)
            {
                context?.Report(field.JsonPath, $"cannot assign {field.Member.Name}: {(exception.InnerException ?? exception).Message}");
            }
        }

        return instance;
    }

    public override TemplateValue Remap(TemplateRemap remap) =>
        new CompositeValue(type, fields.Select(f => f with { Value = f.Value.Remap(remap) }).ToArray());
}
