using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>
/// A zone around an arrow: two arrows whose zones meet crash apart, each thrown away from the other (own arrow along
/// the direction from the other arrow to it, the other arrow the opposite way).
/// The game does not use it.
/// </summary>
public sealed class ExtraArrowTrigger : Component
{
    private Car? m_car;

    protected override void OnCreated() => m_car = GetComponentInParent<Car>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_car is not { } own || !other.SceneObject.CompareTag(GameConstants.CarTag) || other.SceneObject.GetComponent<Car>() is not { } otherCar
            || ReferenceEquals(otherCar, own))
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        Vector3 delta = otherCar.Transform.Position - own.Transform.Position;
        Vector2 d = new(delta.X, delta.Y);
        d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
        own.StartCrash(-d * data.m_crashForceScale, data.m_crashTorque, otherCar.SceneObject);
        otherCar.StartCrash(d * data.m_crashForceScale, data.m_crashTorque, own.SceneObject);
    }
}
