using System.Reflection;

namespace Fletch.Engine.Content;

/// <summary>A field (or, for content only, a settable public property) that content can assign by name.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        MemberType = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        MemberType = property.PropertyType;
    }

    public string Name { get; }

    public Type MemberType { get; }

    /// <summary>Fields are copied when a live object is cloned; properties are only set from content.</summary>
    public bool IsField => _field is not null;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
