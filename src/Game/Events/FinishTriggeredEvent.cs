using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by a target when an arrow reaches it.</summary>
public sealed class FinishTriggeredEvent : BaseEvent
{
    public const uint ID = 0xC5381712;

    /// <summary>The target that was reached.</summary>
    public Component? trigger;

    /// <summary>True when this was the last target of the arrow's index.</summary>
    public bool isLastFinish;

    public FinishTriggeredEvent()
        : base(ID)
    {
    }

    public FinishTriggeredEvent(Component? trigger, bool isLastFinish)
        : base(ID)
    {
        this.trigger = trigger;
        this.isLastFinish = isLastFinish;
    }
}
