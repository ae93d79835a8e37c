using System.Numerics;
using Fletch.Engine;

namespace Fletch.Samples;

/// <summary>Moves its object on a circle around where it started (the sample scene's moving shape).</summary>
internal sealed class SampleOrbit : Component
{
    private Vector3 _centre;

    public float Radius { get; set; } = 1.5f;

    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 0.25f;

    public float Angle { get; private set; }

    protected override void OnStarted() => _centre = Transform.Position;

    protected override void OnFrame()
    {
        Angle = (Angle + Speed * Time.DeltaTime * MathF.Tau) % MathF.Tau;
        Transform.Position = _centre + new Vector3(MathF.Cos(Angle) * Radius, MathF.Sin(Angle) * Radius, 0f);
    }
}
