namespace Fletch.Engine.Content;

/// <summary>A value to assign to a member; <see cref="JsonPath"/> locates it in its file for error reports.</summary>
internal sealed record TemplateField(SerializedMember Member, TemplateValue Value, string JsonPath);
