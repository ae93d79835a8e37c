/*
 * Checks that an EventProcessor component on a scene object pumps the event queue once per engine
 * frame, and how much it delivers per frame in headless and windowed runtimes. No test resets the
 * bus by hand: creating an EngineRuntime empties it, and the field does so for each test instance.
 * Listeners must therefore be added after the last runtime has been created.
 */
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Events;

public sealed class EventProcessorTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly List<string> m_log = [];

    [Fact]
    public void Pump_component_delivers_queued_events_once_per_frame()
    {
        new SceneObject("Events").AddComponent<EventProcessor>();
        EventManager.AddListener(new RecordingListener("A", m_log, _ => EventManager.QueueEvent(new TestEvent(TestEvent.A))), TestEvent.A);

        EventManager.QueueEvent(new TestEvent(TestEvent.A));
        Assert.Empty(m_log);

        m_runtime.RunFrames(3); // each delivery queues the next one for the following frame

        Assert.Equal(3, m_log.Count);
    }

    [Fact]
    public void Without_a_pump_queued_events_are_never_delivered()
    {
        EventManager.AddListener(new RecordingListener("A", m_log), TestEvent.A);

        EventManager.QueueEvent(new TestEvent(TestEvent.A));
        m_runtime.RunFrames(3);

        Assert.Empty(m_log);
    }

    [Fact]
    public void Headless_pump_delivers_everything_queued_whatever_the_machine_speed()
    {
        new SceneObject("Events").AddComponent<EventProcessor>();
        // Ten deliveries sleep for at least 20 ms, longer than the frame itself, yet all must
        // arrive in one frame.
        EventManager.AddListener(new RecordingListener("Slow", m_log, _ => Thread.Sleep(2)), TestEvent.A);
        for (int i = 0; i < 10; i++)
        {
            EventManager.QueueEvent(new TestEvent(TestEvent.A));
        }

        m_runtime.RunFrame(1.0 / 60.0);

        Assert.Equal(10, m_log.Count);
    }

    [Fact]
    public void Windowed_pump_measures_its_budget_with_a_live_clock()
    {
        // Created before the listener is added, because creating a runtime would remove it from
        // the bus again.
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions { Headless = false });
        new SceneObject("Events").AddComponent<EventProcessor>();
        // Each delivery sleeps longer than the whole budget, so every pump stops after its first event.
        EventManager.AddListener(new RecordingListener("Slow", m_log, _ => Thread.Sleep(10)), TestEvent.A);
        for (int i = 0; i < 3; i++)
        {
            EventManager.QueueEvent(new TestEvent(TestEvent.A));
        }

        runtime.RunFrame(1.0 / 60.0);

        Assert.Single(m_log);
    }

    [Fact]
    public void A_new_engine_runtime_starts_with_an_empty_bus()
    {
        EventManager.AddListener(new RecordingListener("A", m_log), TestEvent.A);
        EventManager.QueueEvent(new TestEvent(TestEvent.A));

        EngineRuntime.Create();

        // False shows that the id is no longer known, so the listener went together with the
        // queued event.
        Assert.False(EventManager.ProcessEventNow(new TestEvent(TestEvent.A)));
        Assert.Empty(m_log);
    }
}
