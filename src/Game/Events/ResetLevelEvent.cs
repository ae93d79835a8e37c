using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the drawing input when the level is reset.</summary>
public sealed class ResetLevelEvent : BaseEvent
{
    public const uint ID = 0x6A3101D1;

    /// <summary>True for the undo button, false for a reset of the arrows.</summary>
    public bool fullUndo;

    public ResetLevelEvent()
        : base(ID)
    {
    }

    public ResetLevelEvent(bool fullUndo)
        : base(ID)
    {
        this.fullUndo = fullUndo;
    }
}
