/*
 * Plays the same bow drag twice on the first level, first with the review window open over the bow
 * and then with it closed, so the second drag shows that the window, not a bad aim, stopped the
 * first.
 */
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>A window open over a level in play owns the presses: the bow under it does not draw.</summary>
public sealed class WindowOverLevelTests
{
    [Fact]
    public void A_press_on_a_bow_under_the_review_window_draws_nothing_and_draws_once_it_is_closed()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var arrow = FirstLevel.Level.Cars[0];
        var bow = FirstLevel.ToScreen(arrow.CarResetter!.ArrowPos);

        var window = session.UI.ActivateUniqueUIElement(session.UI.m_reviewPromptTemplate!, UILifeTime.Permanent, false, (int)UILayer.ReviewPrompt)!;
        session.Frames(GameSession.Seconds(0.5));
        // Without this check the idle arrow below could pass merely because the window missed the
        // bow.
        Assert.True(EventSystem.Current.IsPointerOverUI(bow), "the review window does not cover the bow");

        session.Press(bow);
        session.MoveTo(bow + new System.Numerics.Vector2(120f, 60f), 20);
        session.Release();
        session.Frames(10);
        Assert.Equal(CarState.Idle, arrow.State);
        Assert.Equal(0, arrow.m_lineRenderer!.PositionCount);

        session.UI.DeactivateUIElement(window);
        session.Frames(GameSession.Seconds(0.5));
        session.Press(bow);
        session.MoveTo(bow + new System.Numerics.Vector2(120f, 60f), 20);
        // Read while the pointer is still down, before the release can start the arrow's flight.
        Assert.True(arrow.m_lineRenderer!.PositionCount > 1, "with the window closed the bow does not draw");
        session.Release();
    }
}
