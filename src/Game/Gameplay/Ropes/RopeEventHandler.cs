using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Listens for level resets on a rope without reacting to them: ropes are restored by the level manager, which
/// replaces the rope copies. Kept so that level templates carrying it stay valid.
/// The game does not use it.
/// </summary>
public sealed class RopeEventHandler : Component, IEventListener
{
    /// <summary>Colour index of the rope; not read.</summary>
    public int m_carIndex;

    public void OnEvent(BaseEvent baseEvent)
    {
    }

    /// <summary>An arrow touched the rope; ropes are cut link by link instead (see <see cref="RopePart"/>).</summary>
    public void HandleCollisionWithCar(SceneObject other)
    {
    }

    protected override void OnStarted() => EventManager.AddListener(this, ResetLevelEvent.ID);

    protected override void OnDestruction() => EventManager.RemoveListener(this, ResetLevelEvent.ID);
}
