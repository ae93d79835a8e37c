using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>Marks the scene object that carries the attribution SDK; it has no behaviour of its own.</summary>
public sealed class FlytrackObject : Component
{
}
