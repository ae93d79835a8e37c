using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// The window framework on one screen: a menu on the default layer, a pop-up behind the black background that
/// closes on an outside tap, a Yes/No message box, a paged scroll list and a second default-layer screen that opens
/// above the menu and below pop-ups. Every window, text and sprite comes from content/templates/ui.
/// </summary>
internal sealed class UiFrameworkScene : ISampleScene
{
    public const string MenuTemplateId = "templates/ui/samples/Wnd_SampleMenu";
    public const string BackdropTemplateId = "templates/ui/samples/Backdrop";
    public const string MessageBoxTemplateId = "templates/ui/Wnd_MessageBox";
    public const string BlackBackgroundTemplateId = "templates/ui/common/BlackBackground";

    public string Name => "ui-framework";

    public string Description => "Window framework: layered windows, a pop-up with the black background, a Yes/No message box, a scroll list.";

    public void Build(Scene scene)
    {
        SceneObject cameraObject = new("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.36f, 0.66f, 0.78f);

        new SceneObject("Events").AddComponent<EventProcessor>();

        SceneObject canvasObject = new("Canvas", isRect: true);
        canvasObject.AddComponent<Canvas>();

        // Child 0 is a backdrop the manager does not manage: elements start at child position 1.
        Resources.Get<Template>(BackdropTemplateId)?.Instantiate(canvasObject.Transform);

        UIManager manager = canvasObject.AddComponent<UIManager>();
        manager.m_messageBoxTemplate = Resources.Get<Template>(MessageBoxTemplateId);
        manager.m_blackBackgroundTemplate = Resources.Get<Template>(BlackBackgroundTemplateId);
        manager.Init(null, null, 1, (int)UILayer.MessageBox, (int)UILayer.Popup, (int)UILayer.Default);

        if (Resources.Get<Template>(MenuTemplateId) is { } menu)
        {
            manager.ActivateUniqueUIElement(menu, UILifeTime.Permanent, false, (int)UILayer.Default);
        }
    }
}
