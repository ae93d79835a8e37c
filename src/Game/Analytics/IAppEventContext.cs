namespace Assets.Scripts.Game;

/// <summary>What the app-event reporter reads from the running game; the game manager provides it.</summary>
public interface IAppEventContext
{
    /// <summary>Index of the loaded level template within the active bucket.</summary>
    int CurrentSceneTemplateIndex { get; }

    /// <summary>The counts of the current level; null while no level manager has registered.</summary>
    ILevelProgress? LevelProgress { get; }

    /// <summary>The name of a skin in the skin table; empty for an unknown skin.</summary>
    string GetSkinName(int skinIndex);
}
