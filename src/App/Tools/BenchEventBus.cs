using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Cost per event of the bus, queue and pump and immediate dispatch, against a plain virtual call doing the same
/// work. Events are made once and reused, as a sender may after delivery.
/// </summary>
internal static class BenchEventBus
{
    private const int EventCount = 10_000;
    private const uint BenchEventId = 0x5EED0002;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        var events = new BenchEvent[EventCount];
        for (int i = 0; i < events.Length; i++)
        {
            events[i] = new BenchEvent { payload = i & 1 };
        }

        var listener = new CountingListener();
        VirtualReceiver receiver = new CountingReceiver();
        EventManager.Reset();
        try
        {
            EventManager.AddListener(listener, BenchEventId);
            BenchSample direct = BenchTiming.Measure(() =>
            {
                foreach (BenchEvent e in events)
                {
                    receiver.OnEvent(e);
                }
            }, EventCount, samples, 20);
            BenchSample immediate = BenchTiming.Measure(() =>
            {
                foreach (BenchEvent e in events)
                {
                    EventManager.ProcessEventNow(e);
                }
            }, EventCount, samples, 20);
            BenchSample queued = BenchTiming.Measure(() =>
            {
                foreach (BenchEvent e in events)
                {
                    EventManager.QueueEvent(e);
                }

                EventManager.Process(float.MaxValue);
            }, EventCount, samples, 20);

            double ratioNow = immediate.NanosecondsPerOperation / direct.NanosecondsPerOperation;
            double ratioQueued = queued.NanosecondsPerOperation / direct.NanosecondsPerOperation;
            string baseline = $"direct virtual call {direct.NanosecondsPerOperation:0.0} ns";
            yield return new BenchFigure("event bus, immediate dispatch", ratioNow, "x a direct virtual call",
                "<= 3x and 0 B", ratioNow <= 3 && immediate.BytesPerOperation == 0,
                $"{immediate.NanosecondsPerOperation:0.0} ns and {immediate.BytesPerOperation:0.##} B per event; {baseline}");
            yield return new BenchFigure("event bus, queue and pump", ratioQueued, "x a direct virtual call",
                "<= 3x and 0 B", ratioQueued <= 3 && queued.BytesPerOperation == 0,
                $"{queued.NanosecondsPerOperation:0.0} ns and {queued.BytesPerOperation:0.##} B per event; {baseline}");
        }
        finally
        {
            EventManager.Reset();
        }
    }

    private sealed class BenchEvent() : BaseEvent(BenchEventId)
    {
        public int payload;
    }

    private sealed class CountingListener : IEventListener
    {
        public long Count { get; private set; }

        public void OnEvent(BaseEvent baseEvent)
        {
            if (baseEvent.id == BenchEventId)
            {
                Count += ((BenchEvent)baseEvent).payload + 1;
            }
        }
    }

    private abstract class VirtualReceiver
    {
        public long Count { get; protected set; }

        public abstract void OnEvent(BaseEvent baseEvent);
    }

    private sealed class CountingReceiver : VirtualReceiver
    {
        public override void OnEvent(BaseEvent baseEvent)
        {
            if (baseEvent.id == BenchEventId)
            {
                Count += ((BenchEvent)baseEvent).payload + 1;
            }
        }
    }
}
