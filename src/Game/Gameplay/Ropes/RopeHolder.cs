using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>
/// Marks the root object of a rope and everything hanging from it in a level template. The level manager keeps
/// these roots as inactive blueprints and plays with copies, which it replaces on every reset.
/// </summary>
public sealed class RopeHolder : Component
{
}
