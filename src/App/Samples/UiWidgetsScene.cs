using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// The animated widgets on one screen: a coin counter fed by flying coins, floating texts, an energy bar that
/// flashes, hearts that follow a crate in the world, a joystick that moves the crate, button sounds and music from
/// the game's sound table, and the frame-time display. Everything visible comes from content.
/// </summary>
internal sealed class UiWidgetsScene : ISampleScene
{
    public const string ScreenTemplateId = "templates/ui/widgets/WidgetsScreen";
    public const string TargetSpriteId = "sprites/ui/widgets/target";
    public const string SoundTableId = "data/sound-table";

    public string Name => "ui-widgets";

    public string Description => "Animated widgets: coin counter with flying coins, floating texts, fill flash, hearts, joystick, sounds.";

    public void Build(Scene scene)
    {
        SceneObject cameraObject = new("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.36f, 0.66f, 0.78f);

        new SceneObject("Events").AddComponent<EventProcessor>();

        SceneObject audio = new("Audio");
        audio.SetActive(false);
        audio.AddComponent<BaseAudioManager2D>().m_soundTable = Resources.Get<SoundTable>(SoundTableId);
        audio.SetActive(true);

        SceneObject target = new("Crate");
        target.Transform.Position = new Vector3(0f, -1.4f, 0f);
        target.AddComponent<SpriteRenderer>().Sprite = Resources.Get<Sprite>(TargetSpriteId);

        SceneObject canvasObject = new("Canvas", isRect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<FPSDisplay>();
        if (Resources.Get<Template>(ScreenTemplateId)?.Instantiate(canvasObject.Transform) is { } screen
            && screen.GetComponent<UiWidgetsSampleDriver>() is { } driver)
        {
            driver.Target = target.Transform;
        }
    }
}
