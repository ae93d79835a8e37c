namespace Fletch.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,

    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
    Float,
    Int,
}
