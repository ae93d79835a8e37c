using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>The screen changing size under the running game, and the window losing focus in the middle of a drawing.</summary>
public sealed class ScreenAndFocusFaultTests : IDisposable
{
    private readonly BootedGame m_game = new();

    public void Dispose() => m_game.Dispose();

    private static LevelManager Level => GameManager.Instance!.CurrentSceneTemplate!.GetComponent<LevelManager>()!;

    private void StartLevel(int index)
    {
        m_game.Start();
        Assert.True(m_game.Game.RunToInteractive());

        // The bonus coins pop-up would come over the level at a random moment and pause it; these tests are not about it.
        GameManager.Data.m_randomBonusCoinsEnabled = 0;
        m_game.RunSeconds(5);
        GameManager.Instance!.LoadSceneTemplate(index);
        HeadlessGame.Hud!.SetStartElementsActive(false);
        m_game.RunSeconds(1.5);
        CloseRewardWindows();
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(64, 64)]
    [InlineData(64, 4096)]
    [InlineData(16384, 16384)]
    [InlineData(16384, 64)]
    public void The_game_keeps_running_and_lays_its_canvas_out_for_tiny_and_huge_screens(int width, int height)
    {
        StartLevel(0);
        var runtime = m_game.Game.Runtime;
        runtime.ScreenWidth = width;
        runtime.ScreenHeight = height;
        m_game.RunSeconds(1);

        Canvas canvas = UIManager.InstanceBase!.Canvas!;
        float scale = canvas.ComputeScaleFactor(width, height);
        Assert.True(scale > 0f && float.IsFinite(scale));
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var root = (RectTransform)canvas.Transform;
        Assert.Equal(width / scale, root.Rect.Width, 0);
        Assert.Equal(height / scale, root.Rect.Height, 0);

        // Back to the reference screen, the level can still be won with its solution.
        runtime.ScreenWidth = 1080;
        runtime.ScreenHeight = 1920;
        m_game.RunSeconds(4);
        PlaySolution();
        Assert.True(Level.FinishConditionDone);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void Losing_focus_mid_drawing_ends_the_drawing_and_the_level_plays_on()
    {
        StartLevel(0);
        SceneObject level = GameManager.Instance!.CurrentSceneTemplate!;
        LevelSolutionStroke stroke = level.GetComponent<LevelSolution>()!.m_strokes[0];
        var script = m_game.Game.ResetInput();
        Assert.True(LevelStrokes.Queue(script, level, stroke));
        for (int i = 0; i < 20; i++)
        {
            m_game.Game.RunFrames(1);
        }

        Assert.True(Level.InputHandler!.IsDrawing);

        // The window goes to the background: the pointer is gone with it.
        m_game.Game.Runtime.NotifyFocus(false);
        m_game.Game.ResetInput();
        m_game.RunSeconds(0.5);
        Assert.False(Level.InputHandler.IsDrawing);
        m_game.Game.Runtime.NotifyFocus(true);
        m_game.RunSeconds(4);
        Assert.False(Level.FinishConditionDone);

        PlaySolution();
        Assert.True(Level.FinishConditionDone);
        Assert.Empty(m_game.Exceptions);
    }

    private void PlaySolution()
    {
        SceneObject level = GameManager.Instance!.CurrentSceneTemplate!;
        CloseRewardWindows();
        foreach (LevelSolutionStroke stroke in level.GetComponent<LevelSolution>()!.m_strokes)
        {
            ScriptedInputFor(level, stroke);
            Assert.True(m_game.RunUntil(() => m_game.Game.Input.IsFinished, 20));
            m_game.RunUntil(() => !LevelStrokes.AnyArrowFlying(level), 20);
        }

        m_game.RunUntil(static () => Level.FinishConditionDone, 5);
    }

    /// <summary>A reward window (bonus coins) may open over a new level; the player closes it before drawing.</summary>
    private void CloseRewardWindows()
    {
        if (HeadlessGame.CloseScreens() > 0)
        {
            m_game.RunSeconds(0.5);
        }
    }

    private void ScriptedInputFor(SceneObject level, LevelSolutionStroke stroke) =>
        Assert.True(LevelStrokes.Queue(m_game.Game.ResetInput(), level, stroke));
}
