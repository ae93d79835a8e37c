/*
 * Paints the service state into a DrawList once per DrawOverlay call. Each call builds a layout
 * from the list's screen size, reads the hub's current state and paints back to front, so a later
 * step covers an earlier one. The per-overlay methods take rectangles from that layout and end in
 * a few shared helpers that fit text, badges and stars into them. Nothing here changes the
 * services; the only state kept between frames is cached text and a reused point buffer. Those are
 * plain instance fields, so one instance must not draw on two threads at once.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Services.Ads;
using Fletch.Services.Settings;

namespace Fletch.Services.Presentation;

/// <summary>
/// Draws what the services put in front of the player, above the game: the banner strips, the full-screen ad with
/// its countdown, caption, progress bar and close button, the store's review dialog and, on top, the mediation
/// debugger. Geometry comes from <see cref="ServiceOverlayLayout"/>, texts from the overlay settings; texts that
/// change over time are cached, so steady frames draw without allocating.
/// </summary>
public sealed class ServiceOverlay : IScreenOverlay
{
    /// <summary>Above every canvas of the game.</summary>
    public const int DefaultOverlayOrder = 1_000_000;

    private static readonly Color s_shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_button = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_progress = new(1f, 1f, 1f, 0.7f);
    private static readonly Color s_panel = new(0.08f, 0.09f, 0.12f, 0.96f);
    private static readonly Color s_dimText = new(0.75f, 0.78f, 0.85f);
    private static readonly Color s_card = new(0.97f, 0.97f, 0.98f);
    private static readonly Color s_cardText = new(0.15f, 0.16f, 0.2f);
    private static readonly Color s_star = new(1f, 0.78f, 0.1f);

    private readonly ServicesHub m_hub;
    private readonly OverlaySettings m_texts;
    private readonly RenderSystem? m_render;
    private readonly ITextMeasurer m_fallbackMeasurer = new ApproximateTextMeasurer();
    private readonly CachedText m_countdown = new();
    private readonly List<DebuggerLine> m_debuggerLines = [];
    /// <summary>
    /// Scratch buffer for one star: five tips and five notches in turn. FillStar overwrites it on
    /// each call, which spares an array per star per frame.
    /// </summary>
    private readonly Vector2[] m_starPoints = new Vector2[10];
    private DebuggerSummary m_summaryKey;
    private string m_summaryText = "";

    /// <param name="hub">The services to draw.</param>
    /// <param name="render">The render system whose text measurer lays out the texts; an estimate when null.</param>
    public ServiceOverlay(ServicesHub hub, RenderSystem? render = null)
    {
        ArgumentNullException.ThrowIfNull(hub);
        m_hub = hub;
        // The settings object is taken once, here, but its texts are read at draw time. A text
        // changed on this object shows in the next frame; a different object put in its place
        // would not be seen.
        m_texts = hub.Settings.Overlay;
        m_render = render;
    }

    public int OverlayOrder { get; set; } = DefaultOverlayOrder;

    /// <summary>
    /// Looked up on each use, so a measurer that the render system gets later replaces the estimate
    /// without rebuilding the overlay.
    /// </summary>
    private ITextMeasurer Measurer => m_render?.TextMeasurer ?? m_fallbackMeasurer;

    public void DrawOverlay(DrawList list)
    {
        // Rebuilt each frame so the rectangles follow a resized screen. Press handling must be
        // given a layout of the same size, or the hit areas drift away from what is drawn here.
        var layout = new ServiceOverlayLayout(list.ScreenWidth, list.ScreenHeight);
        var ads = m_hub.Ads;

        var banners = ads.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i].IsVisible)
            {
                DrawBanner(list, layout, banners[i]);
            }
        }

        if (ads.CurrentAd is { } ad)
        {
            DrawFullScreenAd(list, layout, ad);
        }

        if (m_hub.Review.IsReviewDialogShowing)
        {
            DrawReviewDialog(list, layout);
        }

        if (ads.MediationDebugger.IsVisible)
        {
            DrawDebugger(list, layout, ads.MediationDebugger);
        }
    }

    /// <summary>
    /// A missing creative or a colour that does not parse as hex falls back to a dark slate, so
    /// white text stays readable on it.
    /// </summary>
    private static Color CreativeColor(AdCreative? creative) =>
        creative is not null && Color.TryParseHex(creative.Color, out var color) ? color : new Color(0.18f, 0.23f, 0.29f);

    private void DrawBanner(DrawList list, in ServiceOverlayLayout layout, BannerAd banner)
    {
        var rect = layout.Banner(banner.Position);
        list.FillRect(rect, banner.BackgroundColor);
        // Until an ad is loaded the strip shows only its background colour.
        if (!banner.IsLoaded)
        {
            return;
        }

        // Leaves a frame of background around the creative. A strip 100 pixels high gets an inset
        // of 6 and an inner area 88 high, with a badge about 28 high in its top left corner, since
        // y points up.
        var inset = rect.Height * 0.06f;
        var inner = new Rect(rect.X + inset, rect.Y + inset, rect.Width - (2 * inset), rect.Height - (2 * inset));
        list.FillRect(inner, CreativeColor(banner.Creative));
        DrawCentered(list, banner.Creative?.Title ?? "", inner, inner.Height * 0.36f, Color.White, Font.DefaultBold);
        DrawBadge(list, new Rect(inner.X, inner.YMax - (inner.Height * 0.32f), inner.Height * 0.5f, inner.Height * 0.32f), m_texts.AdBadge);
    }

    private void DrawFullScreenAd(DrawList list, in ServiceOverlayLayout layout, FullScreenAd ad)
    {
        var unit = layout.Unit;
        list.FillRect(layout.Screen, CreativeColor(ad.Creative));
        DrawCentered(list, ad.Creative.Title, layout.AdTitle, 7 * unit, Color.White, Font.DefaultBold);
        DrawCentered(list, Caption(ad), layout.AdCaption, 3.6f * unit, Color.White, Font.Default);

        var countdown = layout.AdCountdown;
        if (ad.State == FullScreenAdState.Playing)
        {
            // Rounded up so that 2.1 seconds left reads as 3 and 0 appears only when the time has
            // run out. The whole number changes once a second, so the cached text is rebuilt about
            // that often; CachedText compares the format by reference, so the settings should keep
            // handing out the same string instance.
            var seconds = (int)Math.Ceiling(ad.RemainingSeconds);
            var format = ad.IsRewarded ? m_texts.RewardCountdown : m_texts.CloseCountdown;
            list.FillRoundedRect(countdown, 2 * unit, s_button);
            DrawCentered(list, m_countdown.Get(format, seconds), countdown, 3.2f * unit, Color.White, Font.Default);
        }
        else
        {
            // Once playback is over the badge takes the countdown's place: 5 units high and 2
            // units up in a 9-unit rectangle, which centres it vertically.
            DrawBadge(list, new Rect(countdown.X, countdown.Y + (2 * unit), 9 * unit, 5 * unit), m_texts.AdBadge);
        }

        if (ad.CanClose)
        {
            var close = layout.AdCloseButton;
            // The circle touches the edges of the square 9-unit rectangle, while HandlePress tests
            // the whole square, corners included.
            list.FillCircle(close.Center, close.Width * 0.5f, s_button);
            DrawCentered(list, m_texts.CloseButton, close, 4.5f * unit, Color.White, Font.DefaultBold);
        }

        list.FillRect(layout.AdProgressBar(ad.Progress), s_progress);
    }

    /// <summary>
    /// The order matters: an earned reward wins over a withheld one, and a rewarded ad with neither
    /// outcome yet falls through to the personalisation line, as does an ad without a reward.
    /// </summary>
    private string Caption(FullScreenAd ad)
    {
        if (ad.IsRewarded && ad.IsRewardEarned)
        {
            return m_texts.RewardEarned;
        }

        if (ad.IsRewarded && ad.IsRewardWithheld)
        {
            return m_texts.RewardWithheld;
        }

        return ad.IsPersonalized ? m_texts.Personalised : m_texts.NonPersonalised;
    }

    /// <summary>
    /// The card has no controls of its own. InAppReviewService lowers the flag that shows it when
    /// the launch delay has run.
    /// </summary>
    private void DrawReviewDialog(DrawList list, in ServiceOverlayLayout layout)
    {
        var unit = layout.Unit;
        list.FillRect(layout.Screen, s_shade);
        var card = layout.ReviewDialog;
        list.FillRoundedRect(card, 3 * unit, s_card);
        DrawCentered(list, m_texts.ReviewTitle, new Rect(card.X, card.YMax - (12 * unit), card.Width, 8 * unit), 5 * unit, s_cardText, Font.DefaultBold);
        DrawCentered(list, m_texts.ReviewBody, new Rect(card.X, card.YMax - (19 * unit), card.Width, 6 * unit), 3.4f * unit, s_cardText, Font.Default);

        var radius = 4.2f * unit;
        var y = card.Y + (11 * unit);
        for (var i = 0; i < 5; i++)
        {
            // Places the stars symmetrically about the card's centre, 2.5 radii apart. With a
            // radius of 4.2 units the centres lie at -21, -10.5, 0, 10.5 and 21 units, so the row
            // spans 50.4 units and fits the card, which is at least 80 wide.
            var x = card.Center.X + ((i - 2) * 2.5f * radius);
            FillStar(list, new Vector2(x, y), radius, s_star);
        }
    }

    private void DrawDebugger(DrawList list, in ServiceOverlayLayout layout, MediationDebugger debugger)
    {
        var unit = layout.Unit;
        list.FillRect(layout.Screen, s_shade);
        list.FillRoundedRect(layout.DebuggerPanel, 2 * unit, s_panel);
        // Index -1 is the row above the summary line, one 7-unit step higher, and serves as the
        // heading.
        DrawLeft(list, "Mediation debugger", layout.DebuggerLine(-1), 4.5f * unit, Color.White, Font.DefaultBold);
        DrawLeft(list, SummaryText(debugger), layout.DebuggerLine(0), 2.6f * unit, s_dimText, Font.Default);

        var units = debugger.Units;
        for (var i = 0; i < units.Count; i++)
        {
            // Row 0 holds the summary, so unit i goes to row i + 1, while its cache slot stays i.
            DrawLeft(list, LineText(i, units[i]), layout.DebuggerLine(i + 1), 2.6f * unit, Color.White, Font.Default);
        }

        var close = layout.DebuggerCloseButton;
        list.FillRoundedRect(close, 2 * unit, s_button);
        DrawCentered(list, "Close", close, 3.6f * unit, Color.White, Font.DefaultBold);
    }

    private string SummaryText(MediationDebugger debugger)
    {
        var key = new DebuggerSummary(debugger.IsSdkInitialized, debugger.MaskedSdkKey, debugger.ConsentDialogState, debugger.HasUserConsent, debugger.Reachability);
        // The key compares by value, strings by content, so an unchanged state reuses the text.
        // The length check forces the first build even if the first key equals the field's
        // default.
        if (key != m_summaryKey || m_summaryText.Length == 0)
        {
            m_summaryKey = key;
            m_summaryText = string.Create(
                CultureInfo.InvariantCulture,
                $"SDK {(key.Initialized ? "initialised" : "not initialised")} | key {key.MaskedKey} | consent dialog {key.Consent} | user consent {(key.UserConsent ? "yes" : "no")} | {key.Reachability}");
        }

        return m_summaryText;
    }

    /// <summary>
    /// The cache is keyed by row, not by ad unit. If the units change order, the report comparison
    /// fails and the row's text is rebuilt. Rows are added on demand and kept when the list gets
    /// shorter.
    /// </summary>
    private string LineText(int index, in AdUnitReport report)
    {
        while (m_debuggerLines.Count <= index)
        {
            m_debuggerLines.Add(new DebuggerLine());
        }

        var line = m_debuggerLines[index];
        if (line.Text.Length == 0 || line.Report != report)
        {
            line.Report = report;
            line.Text = string.Create(
                CultureInfo.InvariantCulture,
                $"{report.Kind} {report.AdUnitId}: {report.Status} | loads {report.LoadAttempts}, failed {report.LoadFailures} | shown {report.Impressions}, display failed {report.DisplayFailures}{(report.LastError is { } error ? " | last error " + error : "")}");
        }

        return line.Text;
    }

    /// <summary>A badge at least as wide as <paramref name="rect"/>, widened to the right for a longer word.</summary>
    private void DrawBadge(DrawList list, Rect rect, string text)
    {
        var fontSize = rect.Height * 0.6f;
        // Half the badge height is added as padding, a quarter on each side. A badge 20 high has
        // text of size 12 and needs the text width plus 10; because the badge grows first,
        // DrawCentered does not have to shrink the word.
        var needed = Measurer.MeasureWidth(Font.DefaultBold, text, fontSize, 0f) + rect.Height * 0.5f;
        if (needed > rect.Width)
        {
            rect = new Rect(rect.X, rect.Y, needed, rect.Height);
        }

        list.FillRoundedRect(rect, rect.Height * 0.25f, s_button);
        DrawCentered(list, text, rect, fontSize, Color.White, Font.DefaultBold);
    }

    private void DrawCentered(DrawList list, string text, Rect rect, float fontSize, Color color, Font font)
    {
        if (text.Length == 0)
        {
            return;
        }

        var width = Measurer.MeasureWidth(font, text, fontSize, 0f);
        if (width > rect.Width && width > 0f)
        {
            // Shrinks the text in proportion, taking width to grow linearly with font size: 200
            // pixels at size 20 in a rectangle 100 wide becomes size 10. The position below uses
            // the reduced size, so shrunken text stays centred.
            fontSize *= rect.Width / width;
            width = rect.Width;
        }

        list.DrawText(text, font, new Vector2(rect.Center.X - (width * 0.5f), rect.Center.Y + (fontSize * 0.5f)), fontSize, color);
    }

    private void DrawLeft(DrawList list, string text, Rect rect, float fontSize, Color color, Font font)
    {
        var width = Measurer.MeasureWidth(font, text, fontSize, 0f);
        if (width > rect.Width && width > 0f)
        {
            // Same shrinking as in DrawCentered, but the width is not needed afterwards because
            // the text starts at the left edge.
            fontSize *= rect.Width / width;
        }

        list.DrawText(text, font, new Vector2(rect.X, rect.Center.Y + (fontSize * 0.5f)), fontSize, color);
    }

    private void FillStar(DrawList list, Vector2 center, float radius, Color color)
    {
        for (var i = 0; i < m_starPoints.Length; i++)
        {
            // Starts at 90 degrees so the first tip points up, then steps 36 degrees. Even points
            // lie on the full radius and odd ones at 45 percent of it, which forms the notches.
            var angle = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            m_starPoints[i] = center + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        // The next star overwrites this buffer, so FillPolygon must have finished with the points
        // when it returns.
        list.FillPolygon(m_starPoints, color);
    }

    private sealed class DebuggerLine
    {
        public AdUnitReport Report { get; set; }

        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Holds each value that the summary text prints. A value added to the text must be added here
    /// too, or a change in it would leave the old text on screen.
    /// </summary>
    private readonly record struct DebuggerSummary(
        bool Initialized,
        string MaskedKey,
        ConsentDialogState Consent,
        bool UserConsent,
        Network.InternetReachability Reachability);
}
