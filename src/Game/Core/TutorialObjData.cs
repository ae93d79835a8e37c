namespace Assets.Scripts.Game;

/// <summary>One menu tutorial; its index in the data's tutorial list is what the player record stores.</summary>
public sealed class TutorialObjData
{
    /// <summary>The name scene objects use to refer to the tutorial.</summary>
    public string id = string.Empty;

    /// <summary>Completed top levels required before it shows.</summary>
    public int minCompletedLevels;
}
