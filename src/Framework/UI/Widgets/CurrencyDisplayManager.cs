using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// The coin counter: on a gain, coins fly to the display after the change's delay and the number starts counting
/// <see cref="m_textUpdateDelay"/> seconds later, so the coins arrive first; a loss counts down after the delay
/// only. A new change completes the previous one at once. Runs on unscaled time.
/// </summary>
public class CurrencyDisplayManager : Component
{
    public float m_textUpdateDelay = 1f;

    public float m_textUpdateDuration = 1f;

    public bool m_flyerSpawnEnabled = true;

    public UIFlyerSpawner? m_flyerSpawner;

    public UIFlyerSpawnerData? m_flyerSpawnerData;

    private readonly UINumberTextAnimator m_textAnimator = new();

    private readonly Timer m_textUpdateTimer = new();

    private readonly Timer m_flyerSpawnTimer = new();

    private CurrencyDisplayEventData m_pendingEvent;

    /// <summary>The value shown now (whole part of the counting number).</summary>
    public long CurrentValue { get; private set; }

    /// <summary>The counting number (its text and target).</summary>
    public UINumberTextAnimator TextAnimator => m_textAnimator;

    public void Create(long initialValue)
    {
        m_textAnimator.Reset(initialValue, true, m_textUpdateDuration, 0.001f);
        CurrentValue = initialValue;
    }

    public void OnCurrencyAdded(CurrencyDisplayEventData evt)
    {
        if (m_flyerSpawnTimer.State != TimerState.Disabled)
        {
            EndFlyerTimer();
        }

        if (m_textUpdateTimer.State != TimerState.Disabled)
        {
            EndTextTimer();
        }

        m_pendingEvent = evt;
        if (m_flyerSpawnEnabled)
        {
            if (evt.amountAdded <= 0)
            {
                m_textUpdateTimer.Start(evt.delay);
                return;
            }

            m_flyerSpawnTimer.Start(evt.delay);
        }

        m_textUpdateTimer.Start(evt.amountAdded <= 0 ? evt.delay : m_textUpdateDelay + evt.delay);
    }

    protected override void OnFrame()
    {
        m_textUpdateTimer.UpdateUnscaled();
        m_flyerSpawnTimer.UpdateUnscaled();
        m_textAnimator.Update();
        CurrentValue = (long)m_textAnimator.CurrentValue;
        if (m_textUpdateTimer.Elapsed)
        {
            EndTextTimer();
        }

        if (m_flyerSpawnTimer.Elapsed)
        {
            EndFlyerTimer();
        }
    }

    private void EndFlyerTimer()
    {
        m_flyerSpawnTimer.Stop();
        if (m_flyerSpawner is not null && IsAlive(m_flyerSpawner) && m_flyerSpawnerData is not null)
        {
            m_flyerSpawner.Spawn(m_flyerSpawnerData);
        }
    }

    private void EndTextTimer()
    {
        m_textUpdateTimer.Stop();
        m_textAnimator.TargetValue = m_pendingEvent.newAmount;
    }
}
