using System.Diagnostics;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// The process-wide event bus. Listeners register per event ID; an event is either dispatched at once
/// (<see cref="ProcessEventNow"/>) or queued (<see cref="QueueEvent"/>) and delivered by the pump
/// (<see cref="Process"/>), which <see cref="EventProcessor"/> runs once per frame with a time budget.
/// </summary>
/// <remarks>
/// Every operation holds one re-entrant lock for its whole duration, dispatch included, so a listener may
/// call any bus operation from inside <see cref="IEventListener.OnEvent"/>. Nothing here allocates once the
/// listener lists and queues have grown to their working size.
/// </remarks>
public static class EventManager
{
    // A listener list is created on the first registration for an ID and never removed, even when empty:
    // its existence is what makes QueueEvent and ProcessEventNow accept events of that ID. The lists sit in a dense
    // slot array; the map gives an ID's slot, and each event instance remembers its slot (see BaseEvent), so a
    // reused event finds its listeners with one array read.
    private static readonly Dictionary<uint, int> m_slotOfId = new();
    private static List<IEventListener>[] m_slots = new List<IEventListener>[16];
    private static int m_slotCount;
    private static int m_generation = 1;

    // Double buffer: QueueEvent appends to the active queue while the pump drains the other one.
    private static readonly Queue<BaseEvent>[] m_eventQueues = [new Queue<BaseEvent>(), new Queue<BaseEvent>()];
    private static int m_activeQueueIndex;

    private static readonly Lock m_lockObj = new();

    private static readonly long s_stopwatchOrigin = Stopwatch.GetTimestamp();
    private static readonly Func<double> s_defaultRealTime = RealTimeSinceStartup;
    private static Func<double> s_realTime = s_defaultRealTime;

    // A new engine runtime starts a new run: whatever the previous one registered or queued is gone.
    static EventManager() => EngineRuntime.RuntimeCreated += static _ => Reset();

    /// <summary>Appends a registration of <paramref name="listener"/> for <paramref name="eventId"/>; duplicates are kept.</summary>
    public static void AddListener(IEventListener listener, uint eventId)
    {
        lock (m_lockObj)
        {
            if (!m_slotOfId.TryGetValue(eventId, out int slot))
            {
                slot = m_slotCount++;
                if (slot == m_slots.Length)
                {
                    Array.Resize(ref m_slots, m_slots.Length * 2);
                }

                m_slots[slot] = new List<IEventListener>();
                m_slotOfId.Add(eventId, slot);
            }

            m_slots[slot].Add(listener);
        }
    }

    /// <summary>Removes the most recent registration of <paramref name="listener"/> for <paramref name="eventId"/>, if any.</summary>
    public static void RemoveListener(IEventListener listener, uint eventId)
    {
        lock (m_lockObj)
        {
            if (!m_slotOfId.TryGetValue(eventId, out int slot))
            {
                return;
            }

            List<IEventListener> listeners = m_slots[slot];
            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(listeners[i], listener))
                {
                    listeners.RemoveAt(i);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Queues the event for the pump. Returns false and drops the event when nobody ever registered for its ID.
    /// </summary>
    public static bool QueueEvent(BaseEvent baseEvent)
    {
        lock (m_lockObj)
        {
            if (ListenersOf(baseEvent) is null)
            {
                return false;
            }

            m_eventQueues[m_activeQueueIndex].Enqueue(baseEvent);
            return true;
        }
    }

    /// <summary>
    /// Dispatches the event at once, inside the caller's call. Returns false and does nothing when nobody ever
    /// registered for its ID.
    /// </summary>
    public static bool ProcessEventNow(BaseEvent baseEvent)
    {
        lock (m_lockObj)
        {
            if (ListenersOf(baseEvent) is not { } listeners)
            {
                return false;
            }

            Dispatch(baseEvent, listeners);
            return true;
        }
    }

    /// <summary>
    /// The pump: swaps the queues, then delivers the events of the formerly active queue in order until it is
    /// empty or more than <paramref name="maxTime"/> seconds of real time have passed. The budget is tested after
    /// each delivered event, so at least one waiting event is delivered per call. Events left over stay in their
    /// queue, which becomes the active one at the next call and is drained at the call after that.
    /// </summary>
    public static void Process(float maxTime)
    {
        lock (m_lockObj)
        {
            double start = s_realTime();

            int processingIndex = m_activeQueueIndex;
            m_activeQueueIndex = 1 - processingIndex;
            Queue<BaseEvent> queue = m_eventQueues[processingIndex];

            while (queue.Count > 0)
            {
                BaseEvent baseEvent = queue.Dequeue();
                if (ListenersOf(baseEvent) is not { } listeners)
                {
                    continue;
                }

                Dispatch(baseEvent, listeners);

                if (s_realTime() - start > maxTime)
                {
                    break;
                }
            }
        }
    }

    /// <summary>Forgets every listener and every queued event and restores the real-time clock; for a fresh run and for tests.</summary>
    public static void Reset()
    {
        lock (m_lockObj)
        {
            m_slotOfId.Clear();
            Array.Clear(m_slots, 0, m_slotCount);
            m_slotCount = 0;
            m_generation++;
            m_eventQueues[0].Clear();
            m_eventQueues[1].Clear();
            m_activeQueueIndex = 0;
            s_realTime = s_defaultRealTime;
        }
    }

    /// <summary>Replaces the real-time clock (seconds) that the pump's budget is measured with; null restores the default.</summary>
    internal static void SetRealTimeSource(Func<double>? realTime)
    {
        lock (m_lockObj)
        {
            s_realTime = realTime ?? s_defaultRealTime;
        }
    }

    // The listener list of the event's ID, or null when nobody ever registered for it. Called under the lock.
    private static List<IEventListener>? ListenersOf(BaseEvent baseEvent)
    {
        if (baseEvent.m_busGeneration == m_generation)
        {
            return m_slots[baseEvent.m_busSlot];
        }

        // Misses are not remembered: a later registration creates the list.
        if (!m_slotOfId.TryGetValue(baseEvent.id, out int slot))
        {
            return null;
        }

        baseEvent.m_busSlot = slot;
        baseEvent.m_busGeneration = m_generation;
        return m_slots[slot];
    }

    // Latest registration first. The length is re-read at every step: a listener that removes itself or a later
    // one does not disturb the walk, and listeners added during the dispatch sit above the start index.
    private static void Dispatch(BaseEvent baseEvent, List<IEventListener> listeners)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i < listeners.Count)
            {
                listeners[i].OnEvent(baseEvent);
            }
        }
    }

    // The budget needs a clock that moves while the pump runs. The engine's real time is sampled once per frame,
    // so it serves only headless runs, where time is virtual and a pump must not depend on the machine's speed.
    private static double RealTimeSinceStartup()
    {
        if (EngineRuntime.Exists && EngineRuntime.Current.Options.Headless)
        {
            return EngineRuntime.Current.Time.RealtimeSinceStartup;
        }

        return Stopwatch.GetElapsedTime(s_stopwatchOrigin).TotalSeconds;
    }
}
