/*
 * Holds the coin balance of a widgets screen and passes button clicks on to the widgets. OnStarted
 * sets the opening values and ties the heart bar to Target, so the scene must set Target before
 * then. The click handlers change the balance or health and show a floating text through Popup,
 * while OnFrame refreshes the labels and moves the target with the joystick. Unassigned widgets
 * are skipped.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// Drives the widgets sample screen: coin gains fly coins to the counter, spending counts down, hits and heals
/// change the hearts over the crate and the energy bar, and the joystick moves the crate. Texts come from the template.
/// </summary>
internal sealed class UiWidgetsSampleDriver : Component
{
    public CurrencyDisplayManager? m_counter;
    public Text? m_coinLabel;
    public UIFillImage? m_fill;
    public StatusBar? m_healthBar;
    public UIJoystickAnimated? m_joystick;
    public Text? m_joystickLabel;
    public Template? m_floatingTextTemplate;
    public Transform? m_gainButton;
    public Transform? m_hitButton;
    public long m_startCoins = 250;
    public long m_gain = 50;
    public long m_cost = 30;
    public string m_gainFormat = "+{0}";
    public string m_spendFormat = "-{0}";
    public string m_hitText = "-1";
    public string m_healText = "+2";
    public string m_joystickFormat = "{0:0.00} {1:0.00}";
    public float m_heartSpacing = 72f;
    public Vector2 m_healthBarOffset = new(0f, 120f);

    /// <summary>World units per second the crate moves at full joystick.</summary>
    public float m_targetSpeed = 4f;

    /// <summary>
    /// The real amount, which decides whether spending is allowed; the label shows the counter's
    /// own value instead.
    /// </summary>
    private long m_balance;

    /// <summary>The crate the hearts follow; set by the scene.</summary>
    public Transform? Target { get; set; }

    public long Balance => m_balance;

    public void OnClickedGain()
    {
        // Updated first because the event carries the new total along with the change.
        m_balance += m_gain;
        m_counter?.OnCurrencyAdded(new CurrencyDisplayEventData(m_balance, m_gain, 0.1f));
        Popup(string.Format(CultureInfo.CurrentCulture, m_gainFormat, m_gain), m_gainButton);
    }

    public void OnClickedSpend()
    {
        // A balance equal to the cost is enough. With the default values, eight spends take 250
        // down to 10 and the ninth is refused with an error sound.
        if (m_balance < m_cost)
        {
            BaseAudioManager2D.InstanceBase?.PlaySound(BaseSoundNames.button_click_error);
            return;
        }

        m_balance -= m_cost;
        m_counter?.OnCurrencyAdded(new CurrencyDisplayEventData(m_balance, -m_cost, 0f));
        Popup(string.Format(CultureInfo.CurrentCulture, m_spendFormat, m_cost), m_coinLabel?.Transform);
    }

    public void OnClickedHit()
    {
        if (m_healthBar is not null)
        {
            m_healthBar.Value -= 1;
        }

        if (m_fill is not null)
        {
            // Held at 0 or above; a target of 0.1 becomes 0, not -0.05. Healing caps it at 1 in
            // the same way.
            m_fill.TargetValue = Math.Max(0f, m_fill.TargetValue - 0.15f);
        }

        Popup(m_hitText, m_hitButton);
    }

    public void OnClickedHeal()
    {
        if (m_healthBar is not null)
        {
            m_healthBar.Value += 2;
        }

        if (m_fill is not null)
        {
            m_fill.TargetValue = Math.Min(1f, m_fill.TargetValue + 0.15f);
        }

        Popup(m_healText, m_hitButton);
    }

    protected override void OnStarted()
    {
        m_balance = m_startCoins;
        m_counter?.Create(m_startCoins);
        // The bar needs both a canvas among this object's parents and a target to follow; without
        // either it is not created.
        if (m_healthBar is not null && Target is not null && GetComponentInParent<Canvas>() is { } canvas)
        {
            m_healthBar.Create(canvas, Target, m_healthBarOffset, Vector2.Zero, Color.White, 7, 10);
            // Must follow Create, since it positions the hearts the bar holds by then.
            LayOutHearts();
        }

        BaseAudioManager2D.InstanceBase?.PlayMusic("bgm_main_menu");
    }

    protected override void OnFrame()
    {
        if (m_coinLabel is not null && m_counter is not null)
        {
            // Read each frame from the counter, so the text follows its current value rather than
            // jumping to the balance.
            m_coinLabel.Value = HelperFunctions.FormatIdleGameGold(m_counter.CurrentValue, true);
        }

        if (m_joystick is not null)
        {
            if (m_joystickLabel is not null)
            {
                m_joystickLabel.Value = string.Format(CultureInfo.CurrentCulture, m_joystickFormat, m_joystick.Horizontal, m_joystick.Vertical);
            }

            if (Target is not null && m_joystick.JoystickDown)
            {
                // Scaled by frame time, so speed does not depend on frame rate: full deflection on
                // one axis for half a second moves 2 units at the default speed.
                Vector3 step = new Vector3(m_joystick.Horizontal, m_joystick.Vertical, 0f) * (m_targetSpeed * Time.DeltaTime);
                // Keeps the target within fixed bounds and forces its z to 0.
                Target.Position = Vector3.Clamp(Target.Position + step, new Vector3(-4.4f, -3.5f, 0f), new Vector3(4.4f, 2.5f, 0f));
            }
        }
    }

    private void LayOutHearts()
    {
        // The caller has already checked that the bar is not null.
        IReadOnlyList<StatusBarHeart> hearts = m_healthBar!.Hearts;
        // Centres the row on 0. Five hearts at a spacing of 72 start at -144 and end at 144.
        float first = -0.5f * (hearts.Count - 1) * m_heartSpacing;
        for (int i = 0; i < hearts.Count; i++)
        {
            if (hearts[i].RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(first + (i * m_heartSpacing), 0f);
            }
        }
    }

    private void Popup(string text, Transform? at)
    {
        if (m_floatingTextTemplate is null || at is null)
        {
            return;
        }

        // A floating text destroys its top-level object when done, so each one is a canvas of its own.
        SceneObject popup = m_floatingTextTemplate.Instantiate();
        // Placed at the given transform's position at the moment of the click.
        popup.GetComponentInChildren<UIFadingText>()?.Create(text, at.Position, 0f, true);
    }
}
