using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;

namespace TesselHelpers;

/// <summary>One linear tween of a window animation: where it ends, at what scale, and the tint over its progress.</summary>
[Serializable]
public sealed class UIWindowAnimationStep
{
    /// <summary>Seconds of unscaled time; 0 jumps to the end values in the frame the step starts.</summary>
    public float duration = 1f;

    /// <summary>End position as an offset from the object's initial anchored position.</summary>
    public Vector2 endPosition;

    public Vector2 endScale = Vector2.One;

    /// <summary>Tint evaluated at the step's progress (0..1); easing of the fade lives in its keys.</summary>
    public Gradient colorGradient = Gradient.FromTo(Color.White, Color.White);
}
