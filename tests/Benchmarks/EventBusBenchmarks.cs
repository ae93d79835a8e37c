using BenchmarkDotNet.Attributes;
using TesselHelpers;

namespace Fletch.Benchmarks;

/// <summary>
/// Cost per event of the bus against a plain virtual call. Events are created once and reused, as senders may
/// do after delivery; after warm-up neither queue plus pump nor immediate dispatch should allocate.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int EventCount = 10_000;
    private const uint BenchmarkEventId = 0x5EED0001;

    private readonly BenchmarkEvent[] m_events = new BenchmarkEvent[EventCount];
    private readonly CountingListener m_listener = new();
    private readonly VirtualReceiver m_virtualReceiver = new CountingReceiver();

    [GlobalSetup]
    public void Setup()
    {
        EventManager.Reset();
        EventManager.AddListener(m_listener, BenchmarkEventId);
        for (int i = 0; i < EventCount; i++)
        {
            m_events[i] = new BenchmarkEvent { payload = i & 1 };
        }

        // Grow the queues to their working size once.
        QueueAndPump();
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.Reset();

    [Benchmark(Baseline = true, OperationsPerInvoke = EventCount)]
    public int DirectVirtualCall()
    {
        for (int i = 0; i < EventCount; i++)
        {
            m_virtualReceiver.OnEvent(m_events[i]);
        }

        return m_virtualReceiver.Count;
    }

    [Benchmark(OperationsPerInvoke = EventCount)]
    public int ProcessEventNow()
    {
        for (int i = 0; i < EventCount; i++)
        {
            EventManager.ProcessEventNow(m_events[i]);
        }

        return m_listener.Count;
    }

    /// <summary>Queue 10,000 events and deliver them in one pump call with an unlimited budget.</summary>
    [Benchmark(OperationsPerInvoke = EventCount)]
    public int QueueAndPump()
    {
        for (int i = 0; i < EventCount; i++)
        {
            EventManager.QueueEvent(m_events[i]);
        }

        EventManager.Process(float.MaxValue);
        return m_listener.Count;
    }

    private sealed class BenchmarkEvent() : BaseEvent(BenchmarkEventId)
    {
        public int payload;
    }

    private sealed class CountingListener : IEventListener
    {
        public int Count { get; private set; }

        public void OnEvent(BaseEvent baseEvent)
        {
            if (baseEvent.id == BenchmarkEventId)
            {
                Count += ((BenchmarkEvent)baseEvent).payload + 1;
            }
        }
    }

    private abstract class VirtualReceiver
    {
        public int Count { get; protected set; }

        public abstract void OnEvent(BaseEvent baseEvent);
    }

    private sealed class CountingReceiver : VirtualReceiver
    {
        public override void OnEvent(BaseEvent baseEvent)
        {
            if (baseEvent.id == BenchmarkEventId)
            {
                Count += ((BenchmarkEvent)baseEvent).payload + 1;
            }
        }
    }
}
