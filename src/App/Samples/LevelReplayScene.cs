using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;

namespace Fletch.Samples;

/// <summary>
/// Plays one level template with its reference solution drawn by a scripted finger, to watch it: the level named
/// by the environment variable FLETCH_LEVEL (an id such as "levels/normal/level_004", or a number of bucket 0),
/// level 1 by default.
/// </summary>
internal sealed class LevelReplayScene : ISampleScene
{
    public const string LevelVariable = "FLETCH_LEVEL";

    public string Name => "solution";

    public string Description => "A level drawn by its reference solution (FLETCH_LEVEL=levels/normal/level_004 or 4).";

    public void Build(Scene scene)
    {
        GameManager game = LevelSolutionPlayer.CreateMainScene();
        string levelId = ResolveLevel(Environment.GetEnvironmentVariable(LevelVariable), game.m_data!);
        if (Resources.GetTemplate(levelId) is not { } template)
        {
            return;
        }

        SceneObject level = template.Instantiate();
        game.CurrentSceneTemplate = level;
        level.AddComponent<SolutionDriver>();
    }

    private static string ResolveLevel(string? value, GameManagerData data)
    {
        string[] levels = data.GetSceneTemplates();
        if (int.TryParse(value, out int number) && number >= 1 && number <= levels.Length)
        {
            return levels[number - 1];
        }

        return string.IsNullOrWhiteSpace(value) ? (levels.Length > 0 ? levels[0] : "levels/normal/level_001") : value;
    }

    /// <summary>Takes over the pointer once the level has started and draws the solution.</summary>
    public sealed class SolutionDriver : Component
    {
        private const int WaitFramesAfterDrawing = 150;

        protected override void OnStarted()
        {
            if (GetComponent<LevelSolution>() is not { } solution || Camera.Main is not { } camera)
            {
                return;
            }

            var script = new ScriptedInput();
            script.Wait(45);
            LevelSolutionPlayer.QueueSolution(script, camera, SceneObject, solution, WaitFramesAfterDrawing);
            Fletch.Engine.Hosting.EngineRuntime.Current.Input.Source = script;
        }
    }
}
