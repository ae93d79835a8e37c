using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>The archer's body trigger: whatever enters it knocks the archer down.</summary>
public sealed class CharacterRagdollTrigger : Component
{
    public CarResetter? m_carResetter;

    protected override void OnTriggerEnter2D(Collider2D other) => m_carResetter?.OnRagdollTriggerEnter(other);
}
