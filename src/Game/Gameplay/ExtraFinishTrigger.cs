using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>
/// An extra trigger zone of a target: entering it counts as entering the target.
/// The game does not use it.
/// </summary>
public sealed class ExtraFinishTrigger : Component
{
    public FinishTrigger? m_finishTrigger;

    protected override void OnTriggerEnter2D(Collider2D other) => m_finishTrigger?.HandleTriggerEnter(other);
}
