using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A particle trail under the finger: it follows the pointer (on a plane in front of the main camera) until the
/// pointer is released, then stays while its particles die out and destroys itself when none are left.
/// The game does not use it.
/// </summary>
public class SwipeTrail : Component
{
    private ParticleSystem? m_particleSystem;

    private bool m_released;

    protected override void OnStarted() => m_particleSystem = GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>();

    protected override void OnFrame()
    {
        if (m_particleSystem is null || !m_particleSystem.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        if (m_released)
        {
            return;
        }

        if (GameInput.PointerReleased)
        {
            m_released = true;
            return;
        }

        Transform.Position = PointerOnTrailPlane();
    }

    /// <summary>Where the ray through the pointer meets the plane facing the camera one unit from the origin.</summary>
    private static Vector3 PointerOnTrailPlane()
    {
        if (Camera.Main is not { } camera)
        {
            return Vector3.Zero;
        }

        Vector3 normal = -camera.Transform.Forward;
        const float distance = 1f;
        var ray = camera.ScreenPointToRay(GameInput.PointerPosition);
        float denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return Vector3.Zero;
        }

        float enter = -(Vector3.Dot(normal, ray.Origin) + distance) / denominator;
        return enter < 0f ? Vector3.Zero : ray.GetPoint(enter);
    }
}
