using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// The hand pointing at the skin shop in the main menu: a new player meets it once enough top levels are won, it goes
/// away when the shop is opened, and it stays away in the next start.
/// </summary>
public sealed class SkinShopPointerTests : IDisposable
{
    private readonly AppHarness m_app = new();

    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    [Fact]
    public void The_pointer_shows_once_enough_levels_are_won_and_goes_for_good_when_the_shop_is_opened()
    {
        var player = new JourneyPlayer(m_app.DataDirectory);
        player.Start();
        int needed = GameManager.Data.m_tutorialObjDatas.Single(tutorial => tutorial.id == "tut_skin").minCompletedLevels;
        Assert.True(needed >= 2, "the pointer waits for a few won levels");
        Assert.False(PointerShown(player), "a new player's menu shows no pointer");

        // Every top level but the last one needed: the menu the player comes home to still has no pointer.
        player.TapToPlay();
        for (var topLevel = 0; topLevel < needed; topLevel++)
        {
            UIWinScreen win = player.PlayTopLevel(topLevel);
            player.SettleWinScreen(win, watchAds: false);
            if (topLevel < needed - 2)
            {
                player.Continue(win);
                continue;
            }

            player.GoHome(win);
            player.Session.Frames(5);
            bool reached = topLevel == needed - 1;
            Assert.True(reached == PointerShown(player), $"after {topLevel + 1} top levels the pointer is {(reached ? "shown" : "hidden")}");
            if (!reached)
            {
                player.TapToPlay();
            }
        }

        // It points at the skin shop's button, on screen beside it and clear of the other menu buttons.
        var skins = SkinsButton(player);
        var pointer = skins.Transform.Find("Pointer")!.SceneObject;
        var canvas = skins.GetComponentInParent<Canvas>()!.RootCanvas;
        var pointerRect = canvas.ScreenRectOf(pointer.RectTransform!);
        var buttonRect = canvas.ScreenRectOf(skins.SceneObject.RectTransform!);
        Assert.True(pointerRect.X >= 0 && pointerRect.XMax <= buttonRect.X + (buttonRect.Width * 0.25f), $"the hand {pointerRect} ends at the left of the button {buttonRect}");
        Assert.InRange(pointerRect.Center.Y, buttonRect.Y, buttonRect.YMax);
        foreach (var other in new[] { "Menu/Buttons/Levels", "Menu/TapHint", "Menu/Tagline", "Menu/Calendar" })
        {
            var otherRect = canvas.ScreenRectOf(player.Session.Hud.Transform.Find(other)!.SceneObject.RectTransform!);
            Assert.False(pointerRect.Overlaps(otherRect), $"the hand overlaps {other}");
        }

        // Opening the shop completes the tutorial: the pointer goes, and the record is written at once.
        player.Session.Tap(skins);
        var shop = player.Session.UI.GetUIElement("Wnd_SkinUnlock");
        Assert.True(shop is { SceneObject.ActiveInHierarchy: true }, "the skin shop is open");
        Assert.Contains(0, SavedRecord().m_completedTutorials ?? []);
        player.Session.Tap(GameSession.ButtonAt(shop!, "Panel/Close"));
        player.Session.RunUntil(() => !shop!.SceneObject.ActiveInHierarchy, GameSession.Seconds(1), "the skin shop closed");
        player.Session.Frames(5);
        Assert.False(PointerShown(player), "the pointer is gone once the shop was opened");
        player.Quit();

        // The next start remembers it.
        player.Start();
        player.Session.Frames(GameSession.Seconds(1));
        Assert.True(player.Session.Hud.IsMenuOpen);
        Assert.False(PointerShown(player), "the pointer stays gone after a restart");
        player.Quit();
    }

    private SaveData SavedRecord() =>
        SaveDataFunctions.Load(Path.Combine(m_app.DataDirectory, SaveDataManager.SaveFileName + ".dat"), SaveDataFormat.Read)
        ?? throw new InvalidOperationException("no saved record");

    private static Button SkinsButton(JourneyPlayer player) => GameSession.ButtonAt(player.Session.Hud, "Menu/Buttons/Skins");

    private static bool PointerShown(JourneyPlayer player)
    {
        var pointer = SkinsButton(player).Transform.Find("Pointer") ?? throw new InvalidOperationException("the skin button has no pointer");
        return pointer.SceneObject.ActiveInHierarchy;
    }
}
