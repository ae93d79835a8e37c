/*
 * Checks the scheduler that runs delayed callbacks from Tick. Tick takes an absolute time, not a
 * step, and runs what has fallen due by then; Schedule counts its delay from the current Now.
 * Delays and order are therefore fixed by the times a test passes in.
 */
namespace Fletch.Services.Tests;

public sealed class ServiceSchedulerTests
{
    [Fact]
    public void Callbacks_run_by_due_time_then_in_scheduling_order()
    {
        var scheduler = new ServiceScheduler();
        var order = new List<string>();
        scheduler.Schedule(2, () => order.Add("late"));
        scheduler.Schedule(1, () => order.Add("first at 1"));
        // Shares its due time with the callback above, so only the order of scheduling can decide
        // between them.
        scheduler.Schedule(1, () => order.Add("second at 1"));
        scheduler.Schedule(0, () => order.Add("now"));

        scheduler.Tick(0.5);
        Assert.Equal(["now"], order);

        scheduler.Tick(5);
        Assert.Equal(["now", "first at 1", "second at 1", "late"], order);
        Assert.Equal(0, scheduler.PendingCount);
    }

    /// <summary>
    /// The callback schedules itself again with no delay. If a tick also ran work added during that
    /// tick, this would loop without end; instead each tick runs it once.
    /// </summary>
    [Fact]
    public void Work_scheduled_inside_a_tick_waits_for_the_next_tick()
    {
        var scheduler = new ServiceScheduler();
        var runs = 0;
        void Again()
        {
            runs++;
            scheduler.Schedule(0, Again);
        }

        scheduler.Schedule(0, Again);
        scheduler.Tick(1);
        Assert.Equal(1, runs);
        scheduler.Tick(1);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_clock_never_goes_back()
    {
        var scheduler = new ServiceScheduler();
        scheduler.Tick(3);
        // An earlier time is ignored and Now stays at 3. The delay of 0.5 is then counted from 3,
        // so the callback is not due at 3.4 but is due at exactly 3.5.
        scheduler.Tick(1);
        Assert.Equal(3, scheduler.Now);

        var ran = false;
        scheduler.Schedule(0.5, () => ran = true);
        scheduler.Tick(3.4);
        Assert.False(ran);
        scheduler.Tick(3.5);
        Assert.True(ran);
    }
}
