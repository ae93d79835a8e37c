using System.Diagnostics.CodeAnalysis;

namespace Fletch.Engine.Animation;

[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Animator content names its parameter types Float and Int.")]
public enum AnimatorParameterType
{
    Bool,

    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
    Float,
    Int,
}
