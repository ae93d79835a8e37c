/*
 * Carries one particle's motion, age and start values for ParticleSystem to update in place; a
 * lifetime of zero or less counts as fully aged.
 */
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>One live particle (positions in world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
