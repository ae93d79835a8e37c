namespace TesselHelpers;

/// <summary>Sent at once by the scene template manager before and after a load.</summary>
public sealed class LoadingSceneTemplateEvent : BaseEvent
{
    public const uint ID = 0xDB189993;

    /// <summary>Index of the template loaded before.</summary>
    public int prevSceneIndex;

    /// <summary>Index of the template being loaded.</summary>
    public int newSceneIndex;

    /// <summary>False before the load, true after it.</summary>
    public bool newSceneLoaded;

    public LoadingSceneTemplateEvent()
        : base(ID)
    {
    }

    public LoadingSceneTemplateEvent(int prevSceneIndex, int newSceneIndex, bool newSceneLoaded)
        : base(ID)
    {
        this.prevSceneIndex = prevSceneIndex;
        this.newSceneIndex = newSceneIndex;
        this.newSceneLoaded = newSceneLoaded;
    }
}
