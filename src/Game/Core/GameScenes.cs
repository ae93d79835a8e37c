using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Scenes;

namespace Assets.Scripts.Game;

/// <summary>The game's two scenes, each built from its content template: 0 boots, 1 is the main scene.</summary>
public static class GameScenes
{
    public const int BootSceneIndex = 0;
    public const int MainSceneIndex = BootUp.MainSceneIndex;
    public const string BootSceneTemplate = "templates/scenes/boot";
    public const string MainSceneTemplate = "templates/scenes/main";

    /// <summary>Registers both scenes with the scene manager of the current runtime.</summary>
    public static void Register()
    {
        SceneManager.RegisterScene(BootSceneIndex, "Boot", _ => Build(BootSceneTemplate));
        SceneManager.RegisterScene(MainSceneIndex, "Main", _ => Build(MainSceneTemplate));
    }

    private static void Build(string templateId)
    {
        if (Resources.GetTemplate(templateId) is { } template)
        {
            template.Instantiate();
        }
        else
        {
            Log.Always(LogLevel.Error, $"scene template '{templateId}' is missing; the scene stays empty");
        }
    }
}
