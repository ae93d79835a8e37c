/*
 * Holds one condition as plain mutable fields: a parameter name, a mode and a threshold.
 */
namespace Fletch.Engine.Animation;

public sealed class AnimatorConditionData
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode;

    public float threshold;
}
