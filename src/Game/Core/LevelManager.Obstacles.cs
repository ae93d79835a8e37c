namespace Assets.Scripts.Game;

public sealed partial class LevelManager
{
    /// <summary>Every obstacle of the level goes back to its start (the drawing input calls this).</summary>
    internal void ResetObstaclesToStartPosition()
    {
    }
}
