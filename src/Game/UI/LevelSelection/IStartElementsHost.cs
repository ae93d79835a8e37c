namespace Assets.Scripts.Game;

/// <summary>The element that switches the main menu ("start elements") on and off: the HUD.</summary>
public interface IStartElementsHost
{
    void SetStartElementsActive(bool active);
}
