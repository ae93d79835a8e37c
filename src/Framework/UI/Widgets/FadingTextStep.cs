using System.Numerics;
using Fletch.Engine.Animation;

namespace TesselHelpers;

/// <summary>One step of a floating text: where it moves (relative to its start) and how its alpha changes.</summary>
[Serializable]
public sealed class FadingTextStep
{
    public float duration;

    /// <summary>End of the step relative to the text's start position, in canvas units under a canvas.</summary>
    public Vector3 endPosition;

    public float endAlpha = 1f;

    /// <summary>Blend position and alpha by the curves instead of linearly.</summary>
    public bool useCurves;

    public AnimationCurve? m_alphaCurve;

    public AnimationCurve? interpolationCurveX;

    public AnimationCurve? interpolationCurveY;

    public AnimationCurve? interpolationCurveZ;
}
