/*
 * Holds one parameter declaration as plain mutable fields: name, type and default value.
 */
namespace Fletch.Engine.Animation;

public sealed class AnimatorParameterData
{
    public string name = string.Empty;

    public AnimatorParameterType type;

    public float defaultValue;
}
