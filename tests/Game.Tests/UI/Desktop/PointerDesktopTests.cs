/*
 * One test turns the mouse wheel over the skin strip and measures how far its content moves; the
 * other moves the pointer onto a button and off again and compares its tint. Both let frames pass
 * after the input, because the movement and the tint need time to settle before they are read.
 */
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Desktop;

/// <summary>The mouse on the shipped screens: the wheel turns the skin strip card by card, hovering lights a button.</summary>
public sealed class PointerDesktopTests
{
    [Fact]
    public void The_mouse_wheel_moves_the_skin_strip_one_card_a_notch_and_stops_at_its_ends()
    {
        using var game = new GameBootHarness();
        game.Hud.OnClickedOpenSkinUnlock();
        game.Frames(60);
        var shop = game.UI.GetUIElement("Wnd_SkinUnlock") as UISkinUnlock;
        Assert.NotNull(shop);
        var strip = shop.m_scrollRect;
        Assert.NotNull(strip);
        var content = strip.Content!;
        var spacing = shop.m_elementSpacing;

        // From wherever the shop opened, go to the first card, then step right and back by the wheel.
        for (var i = 0; i < 20; i++)
        {
            // A positive notch moves towards the first card; the surplus ones must have no effect
            // at the end.
            game.Scroll(strip, 1f);
        }

        game.Frames(60);
        var first = content.AnchoredPosition.X;

        game.Scroll(strip, -1f);
        game.Frames(60);
        // Stepping to the next card shifts the content left by one spacing, so X falls. The
        // comparison is to one decimal place.
        Assert.Equal(first - spacing, content.AnchoredPosition.X, 1);

        game.Scroll(strip, -1f);
        game.Frames(60);
        Assert.Equal(first - (2 * spacing), content.AnchoredPosition.X, 1);

        game.Scroll(strip, 1f);
        game.Scroll(strip, 1f);
        game.Scroll(strip, 1f);
        game.Frames(60);
        // Three notches back against two forward: the third must be swallowed at the first card.
        Assert.Equal(first, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Hovering_over_a_button_highlights_it_and_leaving_it_restores_it()
    {
        using var game = new GameBootHarness();
        var settings = game.Hud.m_buttonSettings;
        Assert.NotNull(settings);
        var graphic = settings.TargetGraphic;
        Assert.NotNull(graphic);
        // Taken before the pointer arrives, as the value the tint must return to.
        var normal = graphic.CurrentTint;

        game.Hover(settings);
        game.Frames(20);
        Assert.Equal(SelectionState.Highlighted, settings.CurrentSelectionState);
        Assert.NotEqual(normal, graphic.CurrentTint);

        // Hovering over another button is what takes the pointer off the first one.
        game.Hover(game.Hud.m_buttonDisableStartElements!);
        game.Frames(20);
        Assert.Equal(SelectionState.Normal, settings.CurrentSelectionState);
        Assert.Equal(normal, graphic.CurrentTint);
    }
}
