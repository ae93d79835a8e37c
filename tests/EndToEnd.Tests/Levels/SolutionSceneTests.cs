/*
 * Plays a level's reference solution through the replay scene in an engine runtime built inside
 * the test, and checks that it still finishes the level after the screen size is halved. The level
 * reaches the scene through an environment variable, which is therefore set before the scene is
 * loaded. That variable and the log sink are static state, so the finally block restores both for
 * the tests that follow.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Samples;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>"fletch --scene solution" draws a level's reference solution where the level is, whatever the screen does.</summary>
public sealed class SolutionSceneTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("levels/normal/level_004")]
    public void The_solution_is_drawn_on_the_level_after_the_window_shrinks_to_fit_the_monitor(string level)
    {
        string? before = Environment.GetEnvironmentVariable(LevelReplayScene.LevelVariable);
        using var data = new TempFolder("solution-scene");
        var lines = new List<string>();
        try
        {
            Environment.SetEnvironmentVariable(LevelReplayScene.LevelVariable, level);
            string content = ContentLocator.Resolve(null);
            EngineRuntime runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = content, DataDirectory = data.Path, ScreenWidth = 1080, ScreenHeight = 1920 });
            Log.Sink = (_, line) => lines.Add(line);
            Physics2D.LoadLayerSettings(Path.Combine(content, PhysicsLayerSettings.ContentRelativePath));
            var scene = new LevelReplayScene();
            runtime.Scenes.RegisterScene(0, scene.Name, scene.Build);
            runtime.Scenes.LoadScene(0);
            runtime.RunFrames(2);

            // The window is shrunk after the start, before the finger draws.
            runtime.ScreenWidth = 540;
            runtime.ScreenHeight = 960;
            LevelManager? manager = null;
            // While no LevelManager exists the comparison with null is also "not true", so the
            // loop keeps stepping until the level is built and then finished. The 900 frame bound
            // makes a solution that misses end in the assertion, which prints the collected log.
            for (int frame = 0; frame < 900 && manager?.FinishConditionDone != true; frame++)
            {
                runtime.RunFrames(1);
                manager ??= LevelManager.Instance;
            }

            Assert.True(manager?.FinishConditionDone == true, string.Join(Environment.NewLine, lines));
            // The prefix stops at the opening parenthesis, so the text after it is free to change.
            // Both spellings must resolve to a bucket, a level number and an id: "1" gives
            // level_001, and the id of level_004 gives level 4.
            string expected = level == "1" ? "solution: FLETCH_LEVEL=1: bucket 0 level 1: levels/normal/level_001 (" : "solution: FLETCH_LEVEL=levels/normal/level_004: bucket 0 level 4: levels/normal/level_004 (";
            Assert.Contains(lines, line => line.StartsWith(expected, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(LevelReplayScene.LevelVariable, before);
            Log.Reset();
        }
    }
}
