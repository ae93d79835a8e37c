/*
 * Tests the level selection window, opened through the HUD of a booted game. The number of
 * completed top levels in the save data decides which elements are locked, so each test sets it
 * before opening the window. One test checks the state of the whole list, the other taps a locked
 * and an open element and follows what happens to the window, the HUD and the current level.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.LevelSelection;

public sealed class UILevelSelectionTests : IDisposable
{
    private readonly GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Runs the HUD's click handler directly and gives the window 20 frames to open. IsType fails
    /// on null and on any other type, so callers get a usable window.
    /// </summary>
    private UILevelSelection Open()
    {
        m_game.Hud.OnClickedLevelSelection();
        m_game.Frames(20);
        return Assert.IsType<UILevelSelection>(m_game.UI.GetUIElement("Wnd_LevelSelection"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Top_levels_up_to_the_first_one_not_completed_are_open(int completed)
    {
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = completed;

        UILevelSelection selection = Open();

        int total = GameManager.Data.GetTopLevelCount();
        Assert.Equal(total, selection.LevelElements.Count);
        Assert.Equal($"{completed}/{total}", selection.m_textLevelsCompletedByTotal!.Value);
        for (int i = 0; i < total; i++)
        {
            UILevelElement element = selection.LevelElements[i];
            Assert.Equal(i, element.TopLevelIndex);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), element.m_textLevelIndex!.Value);
            // With 3 completed, elements 0 to 3 are open, element 4 and up are locked, and 3 is
            // the last unlocked one. With 0 completed just the first is open.
            Assert.Equal(i > completed, element.IsLocked);
            Assert.Equal(i == completed, element.IsLastUnlockedLevel);
            Assert.NotNull(element.m_iconImages[0]!.Sprite);
        }
    }

    [Fact]
    public void A_locked_level_keeps_the_window_open_and_an_open_one_starts_its_first_sub_level()
    {
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = 2;
        UILevelSelection selection = Open();
        Assert.True(m_game.Hud.IsMenuOpen);

        // With 2 completed, index 3 is the first locked element, and index 2, tapped afterwards,
        // is the last open one.
        m_game.Tap(selection.LevelElements[3]);
        m_game.Frames(20);
        Assert.True(selection.SceneObject.ActiveSelf);
        // Still the template the game booted with, so the tap on the locked element loaded
        // nothing.
        Assert.Equal(0, m_game.Game.CurrentSceneTemplateIndex);

        m_game.Tap(selection.LevelElements[2]);
        m_game.Frames(20);
        Assert.False(selection.SceneObject.ActiveSelf);
        Assert.Equal(GameManager.Data.GetRealLevelIndex(2), m_game.Game.CurrentSceneTemplateIndex);
        Assert.False(m_game.Hud.IsMenuOpen);
    }
}
