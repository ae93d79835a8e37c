namespace Assets.Scripts.Game;

/// <summary>
/// A screen with a pre-level menu overlay (the HUD's start elements); the drawing input ignores the pointer while
/// the overlay is up.
/// </summary>
public interface IStartElementsOwner
{
    bool AreStartElementsActive { get; }
}
