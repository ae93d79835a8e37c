/*
 * Subscribes itself to the skin unlocked and equipped events on construction and appends one line
 * per event in arrival order, so it holds what is raised from then on and nothing that happened
 * before.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SkinShop;

/// <summary>Records the skin system's unlock and equip events as "unlocked:i" / "equipped:i".</summary>
internal sealed class SkinEventLog : IEventListener
{
    public SkinEventLog()
    {
        EventManager.AddListener(this, SkinUnlockedEvent.ID);
        EventManager.AddListener(this, SkinEquippedEvent.ID);
    }

    public List<string> Lines { get; } = [];

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent)
        {
            case SkinUnlockedEvent unlocked:
                Lines.Add("unlocked:" + unlocked.skinIndex);
                break;
            case SkinEquippedEvent equipped:
                Lines.Add("equipped:" + equipped.skinIndex);
                break;
        }
    }
}
