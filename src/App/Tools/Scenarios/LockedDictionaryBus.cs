using TesselHelpers;

namespace Fletch.Tools.Scenarios;

/// <summary>
/// The plainest thread-safe immediate dispatch: one lock around a dictionary from event id to a list of listeners,
/// latest registration first. It is the anchor the game's bus is measured against.
/// </summary>
internal sealed class LockedDictionaryBus
{
    private readonly Dictionary<uint, List<IEventListener>> m_listeners = [];
    private readonly Lock m_lock = new();

    public void AddListener(IEventListener listener, uint eventId)
    {
        lock (m_lock)
        {
            if (!m_listeners.TryGetValue(eventId, out List<IEventListener>? listeners))
            {
                listeners = [];
                m_listeners.Add(eventId, listeners);
            }

            listeners.Add(listener);
        }
    }

    public bool ProcessEventNow(BaseEvent baseEvent)
    {
        lock (m_lock)
        {
            if (!m_listeners.TryGetValue(baseEvent.id, out List<IEventListener>? listeners))
            {
                return false;
            }

            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                if (i < listeners.Count)
                {
                    listeners[i].OnEvent(baseEvent);
                }
            }

            return true;
        }
    }
}
