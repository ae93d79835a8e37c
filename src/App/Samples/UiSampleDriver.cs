/*
 * Animates whichever widgets have been assigned to it and answers their clicks. OnFrame derives
 * the fills and the stretched width from one running clock, while CountClick and Select share a
 * label and play a sound through PlayEffect. Each reference may stay null, and its part is then
 * skipped.
 */
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.UI;

namespace Fletch.Samples;

/// <summary>Moves the UI sample: animates the filled images, counts clicks and plays the click sounds.</summary>
internal sealed class UiSampleDriver : Component
{
    private float _time;
    private int _clicks;
    /// <summary>
    /// Starts outside 0 to 100 so that the first computed percentage differs and gets written.
    /// </summary>
    private int _shownPercent = -1;

    public AudioSource? Effects { get; set; }

    public Text? ClickLabel { get; set; }

    public Image? Radial { get; set; }

    public Text? RadialLabel { get; set; }

    public Image? Half { get; set; }

    public Image? Bar { get; set; }

    public RectTransform? Stretch { get; set; }

    public int Clicks => _clicks;

    public void CountClick()
    {
        _clicks++;
        if (ClickLabel is not null)
        {
            ClickLabel.Value = $"Clicks: {_clicks}";
        }

        PlayEffect("sounds/ui/click");
    }

    public void Select(int level)
    {
        if (ClickLabel is not null)
        {
            ClickLabel.Value = $"Level {level} selected";
        }

        PlayEffect("sounds/ui/click");
    }

    public void PlayEffect(string id)
    {
        if (Effects is not null && Resources.TryGet<AudioClip>(id, out var clip))
        {
            Effects.PlayOneShot(clip);
        }
    }

    protected override void OnFrame()
    {
        _time += Time.UnscaledDeltaTime;
        // Swings between 0 and 1, taking about 2.9 seconds each way; at 4 seconds, 1.4 folds back
        // to 0.6.
        var wave = Mathf.PingPong(_time * 0.35f, 1f);
        if (Radial is not null)
        {
            Radial.FillAmount = wave;
            var percent = (int)MathF.Round(wave * 100f);
            // Rewrites the text when the whole percentage changes, not on each frame.
            if (percent != _shownPercent && RadialLabel is not null)
            {
                _shownPercent = percent;
                RadialLabel.Value = $"{percent}%";
            }
        }

        if (Half is not null)
        {
            Half.FillAmount = 1f - wave;
        }

        if (Bar is not null)
        {
            Bar.FillAmount = Mathf.PingPong(_time * 0.5f, 1f);
        }

        if (Stretch is not null)
        {
            // Width runs from 120 to 380; the height is kept.
            Stretch.SizeDelta = Stretch.SizeDelta with { X = 120f + (260f * wave) };
        }
    }
}
