/*
 * Checks the timing of a currency counter together with the spawner that sends coin icons flying
 * towards it. The constructor wires both components on one inactive object, activates it and
 * starts the counter at 100; tests then raise currency events or call the spawner directly. Run
 * advances the frames and logs the icons made in each, so tests can check both the displayed
 * number at a given moment and how the bursts are spread. Times passed to successive Run calls add
 * up from the start of the test.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

/// <summary>The coin counter with its flyer spawner: when coins fly, when the number counts, and bursts per frame.</summary>
public sealed class CoinCounterTests
{
    private readonly WidgetRig m_rig = new();
    private readonly CurrencyDisplayManager m_counter;
    private readonly UIFlyerSpawner m_spawner;
    private readonly UIFlyerSpawnerData m_data;
    /// <summary>
    /// Has one entry per frame and keeps growing over all Run calls of a test, so its sum is the
    /// total of icons spawned so far.
    /// </summary>
    private readonly List<int> m_spawnsPerFrame = [];

    public CoinCounterTests()
    {
        SceneObject start = m_rig.AddRect("Start", new Vector2(540f, 300f));
        SceneObject end = m_rig.AddRect("End", new Vector2(900f, 1800f));
        SceneObject flyers = m_rig.AddRect("Flyers", Vector2.Zero);
        var owner = new SceneObject("GameManager");
        // Keeps the components from activating before the flyer parent, spawner and data below are
        // assigned.
        owner.SetActive(false);
        m_spawner = owner.AddComponent<UIFlyerSpawner>();
        m_spawner.m_flyerParent = flyers.Transform;
        m_counter = owner.AddComponent<CurrencyDisplayManager>();
        // The constant curve of 1 makes each burst a single icon, so icon counts equal burst
        // counts. Duration and number of bursts keep their defaults.
        m_data = new UIFlyerSpawnerData
        {
            flyerTemplate = WidgetRig.Template(WidgetRig.FlyerTemplate),
            startTransform = start.Transform,
            endTransform = end.Transform,
            radius = 50f,
            spawnCurve = AnimationCurve.Constant(0f, 1f, 1f),
        };
        m_counter.m_flyerSpawner = m_spawner;
        m_counter.m_flyerSpawnerData = m_data;
        owner.SetActive(true);
        m_counter.Create(100);
    }

    /// <summary>
    /// Counts only living icons, since the list can still hold destroyed ones.
    /// </summary>
    private int FlyerCount => m_spawner.Flyers.Count(EngineObject.IsAlive);

    /// <summary>Runs frames, noting how many icons each frame made.</summary>
    private void Run(double seconds, double frame = WidgetRig.Frame)
    {
        // Rounds because a division such as 1.0 / 0.1 may not come out whole, and truncating could
        // lose a frame.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            int before = m_spawner.Flyers.Count;
            m_rig.Runtime.RunFrame(frame);
            // Growth of the list is taken as icons made; a frame in which it shrinks counts as
            // zero, not as a negative number.
            m_spawnsPerFrame.Add(Math.Max(0, m_spawner.Flyers.Count - before));
        }
    }

    [Fact]
    public void A_gain_flies_coins_after_the_delay_and_counts_one_second_later()
    {
        // The arguments are the new total, the change and the delay in seconds: 100 + 50 = 150
        // after 0.5 s.
        m_counter.OnCurrencyAdded(new CurrencyDisplayEventData(150, 50, 0.5f));

        Run(0.45);
        Assert.Equal(0, FlyerCount);
        Assert.Equal(100, m_counter.CurrentValue);

        Run(0.3);
        Assert.True(m_spawner.FlyersActive);

        // The number waits for the coins: 0.5 s delay + 1 s text delay.
        Run(0.7);
        Assert.Equal(100, m_counter.CurrentValue);
        // Two seconds in, half a second after counting began; the range leaves out 100 and 150, so
        // the number must be on its way.
        Run(0.55);
        Assert.InRange(m_counter.CurrentValue, 101, 149);
        Run(1.0);
        Assert.Equal(150, m_counter.CurrentValue);

        // Every coin arrived at the counter and was destroyed.
        Run(1.0);
        Assert.False(m_spawner.FlyersActive);
    }

    [Fact]
    public void A_second_gain_completes_the_first_at_once_then_runs_its_own_delays()
    {
        m_counter.OnCurrencyAdded(new CurrencyDisplayEventData(150, 50, 0.5f));
        Run(0.1);

        m_counter.OnCurrencyAdded(new CurrencyDisplayEventData(170, 20, 0.5f));
        // The second gain ends the first one's waiting: its target of 150 is set at once, with no
        // frame run.
        Assert.Equal(150, m_counter.TextAnimator.TargetValue);

        // The first flight spawns now, well before the second's delay is over.
        Run(0.2);
        Assert.True(FlyerCount > 0);
        Run(0.9);
        Assert.Equal(150, m_counter.CurrentValue);

        // Now 1.4 s after the second gain, just short of its 0.5 + 1 s; the next 0.2 s passes that
        // point and the target becomes 170.
        Run(0.3);
        Assert.Equal(150, m_counter.TextAnimator.TargetValue);
        Run(0.2);
        Assert.Equal(170, m_counter.TextAnimator.TargetValue);
        Run(1.1);
        Assert.Equal(170, m_counter.CurrentValue);
    }

    [Fact]
    public void A_loss_spawns_no_coins_and_counts_down_after_its_delay_only()
    {
        m_counter.OnCurrencyAdded(new CurrencyDisplayEventData(60, -40, 0.25f));

        Run(0.2);
        Assert.Equal(100, m_counter.CurrentValue);
        // At 0.8 s the number is already falling, so a loss waits only its 0.25 s and not the
        // extra second that gains wait for the coins.
        Run(0.6);
        Assert.InRange(m_counter.CurrentValue, 61, 99);
        Run(0.6);
        Assert.Equal(60, m_counter.CurrentValue);
        Assert.DoesNotContain(m_spawnsPerFrame, count => count > 0);
    }

    [Fact]
    public void Without_flyers_a_gain_counts_after_the_same_delays()
    {
        m_counter.m_flyerSpawnEnabled = false;
        m_counter.OnCurrencyAdded(new CurrencyDisplayEventData(150, 50, 0.5f));

        // Stops just before 0.5 + 1 = 1.5 s: switching the coins off does not shorten the wait.
        Run(1.45);
        Assert.Equal(100, m_counter.CurrentValue);
        Run(1.2);
        Assert.Equal(150, m_counter.CurrentValue);
        Assert.DoesNotContain(m_spawnsPerFrame, count => count > 0);
    }

    /// <summary>
    /// One second is 60 frames in the first case and 10 in the second. A flight fits in about half
    /// a second, so long frames leave room for only five or six bursts.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 9, 10)]
    [InlineData(0.1, 5, 6)]
    public void Bursts_come_at_most_one_per_frame_so_low_frame_rates_get_fewer(double frame, int minBursts, int maxBursts)
    {
        m_spawner.Spawn(m_data);

        Run(1.0, frame);

        Assert.All(m_spawnsPerFrame, count => Assert.InRange(count, 0, 1));
        Assert.InRange(m_spawnsPerFrame.Sum(), minBursts, maxBursts);
    }

    [Fact]
    public void A_flight_uses_the_duration_and_burst_count_of_its_data_and_the_curve_sets_the_burst_size()
    {
        m_data.duration = 1f;
        m_data.numSpawnBursts = 4;
        m_data.spawnCurve = AnimationCurve.Constant(0f, 1f, 3f);
        m_spawner.Spawn(m_data);

        // Changing the caller's data afterwards does not touch the queued copy.
        m_data.numSpawnBursts = 100;
        Run(1.5);

        // Collects the indices of the frames that spawned something, which gives both the number
        // of bursts and when each one came.
        int[] bursts = [.. m_spawnsPerFrame.Select((count, frame) => (count, frame)).Where(x => x.count > 0).Select(x => x.frame)];
        Assert.InRange(bursts.Length, 3, 4);
        Assert.All(bursts, frame => Assert.Equal(3, m_spawnsPerFrame[frame]));
        Assert.True(bursts[^1] > 40, "the last burst comes late in the one-second phase");
    }

    [Fact]
    public void Queued_flights_play_one_after_another()
    {
        m_spawner.Spawn(m_data);
        m_spawner.Spawn(m_data);

        Run(0.5);
        // Only the first flight may have spawned by now. If both ran side by side, this count
        // would be near 20 instead of 9 or 10.
        int afterFirst = m_spawnsPerFrame.Sum();
        Run(0.55);

        Assert.InRange(afterFirst, 9, 10);
        Assert.InRange(m_spawnsPerFrame.Sum(), 18, 20);
    }
}
