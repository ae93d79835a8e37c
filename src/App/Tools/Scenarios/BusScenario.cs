using TesselHelpers;

namespace Fletch.Tools.Scenarios;

/// <summary>
/// 10,000 reused events of one id with one listener, sent through the game's bus and through
/// <see cref="LockedDictionaryBus"/>, the same dispatch written by hand (one lock, a dictionary from id to listener
/// list): the anchor the bus's cost is judged against. `fletch bench` and EventBusBenchmarks both use it.
/// </summary>
internal sealed class BusScenario
{
    public const int EventCount = 10_000;
    public const uint EventId = 0x5EED0002;

    private readonly ScenarioEvent[] m_events = new ScenarioEvent[EventCount];
    private readonly Lock m_floorLock = new();

    public BusScenario()
    {
        for (int i = 0; i < m_events.Length; i++)
        {
            m_events[i] = new ScenarioEvent { payload = i & 1 };
        }

        Anchor.AddListener(Listener, EventId);
    }

    public CountingListener Listener { get; } = new();

    public LockedDictionaryBus Anchor { get; } = new();

    /// <summary>Registers the listener on the game's bus (after a reset of it).</summary>
    public void Install()
    {
        EventManager.Reset();
        EventManager.AddListener(Listener, EventId);

        // Grow the queues to their working size once.
        QueueAndPump();
    }

    public long ProcessNow()
    {
        ScenarioEvent[] events = m_events;
        for (int i = 0; i < events.Length; i++)
        {
            EventManager.ProcessEventNow(events[i]);
        }

        return Listener.Count;
    }

    public long AnchorProcessNow()
    {
        ScenarioEvent[] events = m_events;
        LockedDictionaryBus anchor = Anchor;
        for (int i = 0; i < events.Length; i++)
        {
            anchor.ProcessEventNow(events[i]);
        }

        return Listener.Count;
    }

    /// <summary>The floor under any bus that keeps the lock: the lock and the listener's call, nothing looked up.</summary>
    public long LockAndCallOnly()
    {
        ScenarioEvent[] events = m_events;
        CountingListener listener = Listener;
        Lock gate = m_floorLock;
        for (int i = 0; i < events.Length; i++)
        {
            lock (gate)
            {
                listener.OnEvent(events[i]);
            }
        }

        return Listener.Count;
    }

    public long QueueAndPump()
    {
        ScenarioEvent[] events = m_events;
        for (int i = 0; i < events.Length; i++)
        {
            EventManager.QueueEvent(events[i]);
        }

        EventManager.Process(float.MaxValue);
        return Listener.Count;
    }

    public sealed class ScenarioEvent() : BaseEvent(EventId)
    {
        public int payload;
    }

    public sealed class CountingListener : IEventListener
    {
        public long Count { get; private set; }

        public void OnEvent(BaseEvent baseEvent)
        {
            if (baseEvent.id == EventId)
            {
                Count += ((ScenarioEvent)baseEvent).payload + 1;
            }
        }
    }
}
