using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

/// <summary>
/// A headless 1080×1920 runtime (canvas units equal screen pixels) with the repository's content, a canvas
/// carrying a <see cref="UIManager"/> initialised with the game's layers (message box 2, pop-up 1, background 0),
/// and scripted pointer input. Window templates are written inline.
/// </summary>
internal sealed class UIRig : IEventListener
{
    public const int DefaultLayer = 0;
    public const int PopupLayer = 1;
    public const int MessageBoxLayer = 2;

    public UIRig(string? blackBackground = null, string? messageBox = null, string? dataDirectory = null)
    {
        Runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = FindContentRoot(), DataDirectory = dataDirectory });
        Log = new LogCapture();
        EventManager.AddListener(this, UIWindowStateEvent.ID);
        EventManager.AddListener(this, MessageBoxEvent.ID);
        EventManager.AddListener(this, UIMessageBoxClickedEvent.ID);

        CanvasObject = new SceneObject("Canvas", isRect: true);
        CanvasObject.AddComponent<Canvas>().UpdateLayout();
        Manager = CanvasObject.AddComponent<UIManager>();
        if (blackBackground is not null)
        {
            Manager.m_blackBackgroundTemplate = Template.FromJson(blackBackground);
        }

        if (messageBox is not null)
        {
            Manager.m_messageBoxTemplate = Template.FromJson(messageBox);
        }

        Manager.Init(null, null, 0, MessageBoxLayer, PopupLayer, DefaultLayer);
    }

    public EngineRuntime Runtime { get; }

    public LogCapture Log { get; }

    public SceneObject CanvasObject { get; }

    public UIManager Manager { get; }

    /// <summary>Window state events as "open:Name" / "close:Name", in dispatch order.</summary>
    public List<string> WindowEvents { get; } = [];

    public List<BaseEvent> QueuedEvents { get; } = [];

    /// <summary>Names of the managed children in child order.</summary>
    public List<string> ChildOrder
    {
        get
        {
            Transform parent = Manager.ParentOfElements!;
            List<string> names = [];
            for (int i = 0; i < parent.ChildCount; i++)
            {
                names.Add(parent.GetChild(i).SceneObject.Name);
            }

            return names;
        }
    }

    public static string FindContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "data", "window-animations.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("the content folder was not found above the test output folder");
    }

    /// <summary>
    /// A window template: a 400×300 panel centred at <paramref name="center"/> (screen pixels) with one button
    /// "Button" in its middle. The component type and extra component fields are given as JSON fragments.
    /// </summary>
    public static Template Window(string name, string type = "UIWindow", string fields = "", Vector2? center = null, string extraComponents = "")
    {
        Vector2 c = center ?? new Vector2(540f, 960f);
        string typeFields = fields.Length > 0 ? ", " + fields : string.Empty;
        string json = $$"""
        {
          "name": "{{name}}",
          "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [{{c.X}}, {{c.Y}}], "sizeDelta": [400, 300] },
          "components": [ { "type": "Image" }, { "type": "{{type}}"{{typeFields}} }{{extraComponents}} ],
          "children": [
            {
              "name": "Button",
              "rectTransform": { "sizeDelta": [200, 100] },
              "components": [ { "type": "Image" }, { "type": "Button" } ]
            }
          ]
        }
        """;
        return Template.FromJson(json, name + ".json");
    }

    public static Button ButtonOf(UIElement element) => element.SceneObject.GetComponentInChildren<Button>(includeInactive: true)!;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
            EventManager.Process(float.MaxValue);
        }
    }

    /// <summary>Plays a script to its end (plus one frame), pumping queued events each frame.</summary>
    public void Play(ScriptedInput script) =>
        ScenarioRunner.Run(Runtime, script, afterFrame: _ => EventManager.Process(float.MaxValue));

    public void Tap(Vector2 at) => Play(new ScriptedInput().Down(at.X, at.Y).Up());

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/>, release there.</summary>
    public void PressMoveRelease(Vector2 from, Vector2 to) => Play(new ScriptedInput().Down(from.X, from.Y).Move(to.X, to.Y, 3).Up());

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent)
        {
            case UIWindowStateEvent state:
                WindowEvents.Add((state.isOpening ? "open:" : "close:") + state.windowName);
                break;
            default:
                QueuedEvents.Add(baseEvent);
                break;
        }
    }
}
