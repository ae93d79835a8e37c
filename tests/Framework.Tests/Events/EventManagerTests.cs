/*
 * Checks the static EventManager bus: calling order, the queue emptied by Process, time budgets,
 * changes made during a dispatch, threading and allocation. Because the bus is static, the
 * constructor and Dispose both reset it, so that listeners of one test do not reach the next. Most
 * tests register listeners through Listen, send TestEvent objects and compare the shared log,
 * whose entries hold the listener's name and the event id as eight hex digits. ProcessEventNow
 * calls the listeners before it returns, while QueueEvent only stores the event for a later
 * Process call.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.Events;

public sealed class EventManagerTests : IDisposable
{
    /// <summary>
    /// In seconds, about 5.6 ms. The budget tests move a fake clock by 10 ms per delivery to exceed
    /// it and by 1 ms to stay below it.
    /// </summary>
    private const float Budget = 1f / 180f;

    private readonly List<string> m_log = [];

    public EventManagerTests() => EventManager.Reset();

    public void Dispose() => EventManager.Reset();

    /// <summary>
    /// Every listener made here writes to the same log, so the log shows the order of calls across
    /// listeners. The optional action runs after the entry is written, so whatever it dispatches
    /// appears below the caller's own entry.
    /// </summary>
    private RecordingListener Listen(string name, uint id, Action<BaseEvent>? onEvent = null)
    {
        var listener = new RecordingListener(name, m_log, onEvent);
        EventManager.AddListener(listener, id);
        return listener;
    }

    [Fact]
    public void Listeners_are_called_latest_registration_first()
    {
        Listen("A", TestEvent.A);
        Listen("B", TestEvent.A);
        Listen("C", TestEvent.A);

        Assert.True(EventManager.ProcessEventNow(new TestEvent(TestEvent.A)));

        Assert.Equal(["C:0000000A", "B:0000000A", "A:0000000A"], m_log);
    }

    [Fact]
    public void Listener_registered_twice_is_called_twice_and_one_removal_leaves_one_registration()
    {
        RecordingListener a = Listen("A", TestEvent.A);
        // The same object under the same id is not merged with its first registration: the list
        // now holds A twice.
        EventManager.AddListener(a, TestEvent.A);

        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Equal(2, m_log.Count);

        EventManager.RemoveListener(a, TestEvent.A);
        m_log.Clear();
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Single(m_log);
    }

    [Fact]
    public void RemoveListener_takes_out_the_most_recent_registration()
    {
        RecordingListener a = Listen("A", TestEvent.A);
        Listen("B", TestEvent.A);
        EventManager.AddListener(a, TestEvent.A); // order now A, B, A

        EventManager.RemoveListener(a, TestEvent.A); // leaves A, B
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));

        // Had the first A been removed instead, the list would be B, A and the log would read A
        // before B.
        Assert.Equal(["B:0000000A", "A:0000000A"], m_log);
    }

    [Fact]
    public void Events_of_ids_nobody_registered_for_are_refused()
    {
        Listen("A", TestEvent.A);

        Assert.False(EventManager.QueueEvent(new TestEvent(TestEvent.B)));
        Assert.False(EventManager.ProcessEventNow(new TestEvent(TestEvent.B)));
        // Removing from an id that never had a listener must pass without an exception.
        EventManager.RemoveListener(new RecordingListener("X", m_log), TestEvent.B);
        EventManager.Process(1f);

        Assert.Empty(m_log);
    }

    [Fact]
    public void Queue_for_an_id_whose_listeners_were_all_removed_is_accepted_and_delivered_to_nobody()
    {
        RecordingListener a = Listen("A", TestEvent.A);
        EventManager.RemoveListener(a, TestEvent.A);

        // True means that the id is known, not that somebody received the event. The id stays
        // known after its last listener has gone, unlike an id that was never registered.
        Assert.True(EventManager.QueueEvent(new TestEvent(TestEvent.A)));
        Assert.True(EventManager.ProcessEventNow(new TestEvent(TestEvent.A)));
        EventManager.Process(1f);

        Assert.Empty(m_log);
    }

    [Fact]
    public void Queued_events_are_delivered_in_order_by_the_pump()
    {
        Listen("A", TestEvent.A);
        Listen("B", TestEvent.B);

        EventManager.QueueEvent(new TestEvent(TestEvent.A));
        EventManager.QueueEvent(new TestEvent(TestEvent.B));
        EventManager.QueueEvent(new TestEvent(TestEvent.A));
        Assert.Empty(m_log);

        EventManager.Process(1f);

        Assert.Equal(["A:0000000A", "B:0000000B", "A:0000000A"], m_log);
    }

    [Fact]
    public void Event_queued_from_a_listener_during_the_pump_arrives_at_the_next_pump()
    {
        Listen("B", TestEvent.B);
        // B is queued while the pump is delivering A, so it waits for the next Process call
        // although nearly the whole second of budget is left. A listener that queues its own event
        // again therefore cannot keep one pump busy.
        Listen("A", TestEvent.A, _ => EventManager.QueueEvent(new TestEvent(TestEvent.B)));

        EventManager.QueueEvent(new TestEvent(TestEvent.A));
        EventManager.Process(1f);
        Assert.Equal(["A:0000000A"], m_log);

        EventManager.Process(1f);
        Assert.Equal(["A:0000000A", "B:0000000B"], m_log);
    }

    [Fact]
    public void Event_sent_now_from_a_listener_is_delivered_completely_before_the_outer_dispatch_goes_on()
    {
        Listen("B1", TestEvent.B);
        Listen("B2", TestEvent.B);
        Listen("A1", TestEvent.A);
        // A2 is registered last and so runs first. Its nested call runs B2 and B1 to the end
        // before the outer dispatch reaches A1.
        Listen("A2", TestEvent.A, _ => EventManager.ProcessEventNow(new TestEvent(TestEvent.B)));

        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));

        Assert.Equal(["A2:0000000A", "B2:0000000B", "B1:0000000B", "A1:0000000A"], m_log);
    }

    [Fact]
    public void Listener_removing_itself_during_dispatch_does_not_disturb_the_others()
    {
        Listen("A", TestEvent.A);
        // Declared before the call to Listen because the lambda captures the variable. It is
        // assigned by the time the first event is dispatched, so the b! in the lambda holds.
        RecordingListener? b = null;
        b = Listen("B", TestEvent.A, _ => EventManager.RemoveListener(b!, TestEvent.A));
        Listen("C", TestEvent.A);

        // B runs at index 1 and removes itself, which moves C down to index 1. The walk goes on at
        // index 0, so A is neither skipped nor called twice.
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Equal(["C:0000000A", "B:0000000A", "A:0000000A"], m_log);

        m_log.Clear();
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Equal(["C:0000000A", "A:0000000A"], m_log);
    }

    [Fact]
    public void Listener_removing_an_earlier_listener_is_reached_again_at_the_shifted_position()
    {
        RecordingListener a = Listen("A", TestEvent.A);
        Listen("B", TestEvent.A);
        Listen("C", TestEvent.A, _ => EventManager.RemoveListener(a, TestEvent.A));

        // List A, B, C: C runs at index 2 and removes A; B and C shift down; index 1 is C again, index 0 is B.
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));

        Assert.Equal(["C:0000000A", "C:0000000A", "B:0000000A"], m_log);
    }

    [Fact]
    public void Listener_added_during_dispatch_is_not_called_for_that_event()
    {
        var late = new RecordingListener("Late", m_log);
        // Late is appended behind the position being walked, and the walk only goes down, so this
        // dispatch does not reach it.
        Listen("A", TestEvent.A, _ => EventManager.AddListener(late, TestEvent.A));

        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Equal(["A:0000000A"], m_log);

        m_log.Clear();
        EventManager.ProcessEventNow(new TestEvent(TestEvent.A));
        Assert.Equal(["Late:0000000A", "A:0000000A"], m_log[..2]);
    }

    [Fact]
    public void Budget_left_over_events_arrive_two_pumps_later_behind_events_queued_in_between()
    {
        // Fake clock in seconds that only listener A moves, so the result does not depend on the
        // speed of the machine.
        double now = 0;
        EventManager.SetRealTimeSource(() => now);
        Listen("A", TestEvent.A, _ => now += 0.01); // every delivery takes longer than the 1/180 s budget
        Listen("B", TestEvent.B);

        var first = new TestEvent(TestEvent.A);
        var second = new TestEvent(TestEvent.A);
        var third = new TestEvent(TestEvent.A);
        EventManager.QueueEvent(first);
        EventManager.QueueEvent(second);
        EventManager.QueueEvent(third);

        // The first delivery moves the clock 10 ms, past the budget, so the pump stops with two
        // events left in this queue.
        EventManager.Process(Budget);
        Assert.Equal(["A:0000000A"], m_log);

        // The pump has switched queues, so B lands in the other one and overtakes the two events
        // left over.
        EventManager.QueueEvent(new TestEvent(TestEvent.B));
        EventManager.Process(Budget); // drains the queue that received B
        Assert.Equal(["A:0000000A", "B:0000000B"], m_log);

        EventManager.Process(Budget); // back to the left-over queue: one per call
        EventManager.Process(Budget); // the other queue, empty
        EventManager.Process(Budget);
        Assert.Equal(["A:0000000A", "B:0000000B", "A:0000000A", "A:0000000A"], m_log);
    }

    [Fact]
    public void Pump_within_budget_delivers_everything_in_one_call()
    {
        double now = 0;
        EventManager.SetRealTimeSource(() => now);
        // Five deliveries take 5 ms in all, just under the budget of about 5.6 ms.
        Listen("A", TestEvent.A, _ => now += 0.001);

        for (int i = 0; i < 5; i++)
        {
            EventManager.QueueEvent(new TestEvent(TestEvent.A));
        }

        EventManager.Process(Budget);

        Assert.Equal(5, m_log.Count);
    }

    [Fact]
    public void Reset_forgets_listeners_and_queued_events()
    {
        Listen("A", TestEvent.A);
        EventManager.QueueEvent(new TestEvent(TestEvent.A));

        EventManager.Reset();
        EventManager.Process(1f);

        Assert.Empty(m_log);
        // Reset forgets the id itself, so the event is refused, whereas removing the listeners one
        // by one would leave the id accepted.
        Assert.False(EventManager.QueueEvent(new TestEvent(TestEvent.A)));
    }

    [Fact]
    public void Another_thread_waits_for_a_dispatch_to_finish()
    {
        // The first event tells that the dispatching thread is inside listener A, the second holds
        // it there.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Listen("A", TestEvent.A, _ =>
        {
            entered.Set();
            release.Wait();
        });
        Listen("B", TestEvent.B);

        var dispatch = new Thread(() => EventManager.ProcessEventNow(new TestEvent(TestEvent.A)));
        var other = new Thread(() => EventManager.ProcessEventNow(new TestEvent(TestEvent.B)));
        dispatch.Start();
        // Without this wait the other thread could get to the bus first and log B before A.
        entered.Wait();
        other.Start();

        // Join gives false when the thread is still running after 50 ms, here because it waits for
        // the dispatch held in listener A.
        Assert.False(other.Join(50));
        release.Set();
        dispatch.Join();
        other.Join();
        Assert.Equal(["A:0000000A", "B:0000000B"], m_log);
    }

    [Fact]
    public void Queue_pump_and_immediate_dispatch_allocate_nothing_once_warmed_up()
    {
        var listener = new CountingListener();
        EventManager.AddListener(listener, TestEvent.A);
        EventManager.AddListener(listener, TestEvent.B);
        // Created up front and reused, so that the events themselves add nothing to the measured
        // bytes.
        var events = new TestEvent[64];
        for (int i = 0; i < events.Length; i++)
        {
            events[i] = new TestEvent(i % 2 == 0 ? TestEvent.A : TestEvent.B);
        }

        // Sends each event once through the queue and once directly, 128 calls a round. The second
        // Process call switches back to the queue the round began with, so each round fills the
        // one that the warm-up has already used.
        void Round()
        {
            foreach (TestEvent e in events)
            {
                EventManager.QueueEvent(e);
                EventManager.ProcessEventNow(e);
            }

            EventManager.Process(float.MaxValue);
            EventManager.Process(float.MaxValue);
        }

        // Runs once before measuring, so that one-time allocations are not counted.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 101 rounds of 2 x 64 calls give 12,928, which shows that the rounds without allocations
        // did deliver their events.
        Assert.Equal(101 * 2 * events.Length, listener.Count);
    }

    private sealed class CountingListener : IEventListener
    {
        public int Count { get; private set; }

        public void OnEvent(BaseEvent baseEvent) => Count++;
    }
}
