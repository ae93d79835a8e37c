namespace Fletch.Engine.Content;

/// <summary>An immutable value or a shared object (an asset, or an object outside a cloned tree).</summary>
internal sealed class ConstantValue(object? value) : TemplateValue
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Materialize(InstantiationContext? context) => Value;
}
