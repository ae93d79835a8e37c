namespace Fletch.Engine.Content;

/// <summary>
/// Documents that a non-public field is set from content. Fields are found by name whether or not they carry it;
/// runtime-only state that a clone must not copy is marked <see cref="NonSerializedAttribute"/> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
