namespace Fletch.Engine.Content;

/// <summary>
/// Makes a non-public field part of what content sets and clones copy (public fields are without it). Non-public
/// fields without it are runtime state: content cannot name them and copies of live objects start them afresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
