namespace Assets.Scripts.Game;

/// <summary>Window layers of the game's UI manager, bottom to top.</summary>
public enum UILayer
{
    Default = 0,
    Popup = 1,
    MessageBox = 2,
    ReviewPrompt = 3,
}
