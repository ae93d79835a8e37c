using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;

namespace Fletch.Samples;

/// <summary>
/// Plays one level template with its reference solution drawn by a scripted finger, to watch it: the level named
/// by the environment variable FLETCH_LEVEL (an id such as "levels/normal/level_004", also one in no bucket yet, or
/// a number of the data's bucket), level 1 by default. The log names the bucket and template picked.
/// </summary>
internal sealed class LevelReplayScene : ISampleScene
{
    public const string LevelVariable = "FLETCH_LEVEL";

    public string Name => "solution";

    public string Description => "A level drawn by its reference solution (FLETCH_LEVEL=levels/normal/level_004 or 4).";

    public void Build(Scene scene)
    {
        GameManager game = LevelSolutionPlayer.CreateMainScene();
        string value = Environment.GetEnvironmentVariable(LevelVariable) is { Length: > 0 } chosen ? chosen : "1";
        GameManagerData data = game.m_data!;
        if (Fletch.Tools.LevelsChoice.Resolve(data, value, data.difficulty_bucket, allowOutsideBuckets: true, out string? problem) is not { } pick)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, $"solution: {LevelVariable}={value}: {problem}");
            return;
        }

        if (Resources.GetTemplate(pick.Id) is not { } template)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, $"solution: {LevelVariable}={value}: there is no level template {pick.Id}");
            return;
        }

        SceneObject level = template.Instantiate();
        game.CurrentSceneTemplate = level;
        Log.Always(Fletch.Engine.Diagnostics.LogLevel.Info, $"solution: {LevelVariable}={value}: {pick.Describe(level.GetComponent<LevelSolution>()?.m_title ?? string.Empty)}");
        level.AddComponent<SolutionDriver>();
    }

    /// <summary>Takes over the pointer once the level has started and draws the solution.</summary>
    public sealed class SolutionDriver : Component
    {
        private const int WaitFramesAfterDrawing = 150;

        protected override void OnStarted()
        {
            if (GetComponent<LevelSolution>() is not { } solution)
            {
                return;
            }

            // The strokes stay in world units and reach the screen through the camera every frame: a window shrunk to
            // fit the monitor after the start (or resized by hand) is drawn on where the level really is.
            var script = new ScriptedInput { PositionMapper = LevelSolutionPlayer.WorldToScreen };
            script.Wait(45);
            LevelSolutionPlayer.QueueSolutionInWorld(script, SceneObject, solution, WaitFramesAfterDrawing);
            Fletch.Engine.Hosting.EngineRuntime.Current.Input.Source = script;
        }
    }
}
