using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Sent at once by the game manager before the old level is destroyed.</summary>
public sealed class LoadSceneEvent : BaseEvent
{
    public const uint ID = 0xBBD9A199;

    /// <summary>Index of the level template about to be loaded.</summary>
    public int nextSceneIndex;

    public LoadSceneEvent()
        : base(ID)
    {
    }

    public LoadSceneEvent(int nextSceneIndex)
        : base(ID)
    {
        this.nextSceneIndex = nextSceneIndex;
    }
}
