/*
 * Gives widget tests a fresh engine runtime with an overlay canvas, and the means to fill it and
 * step time. The constructor creates the runtime first, then the canvas, and lays it out before a
 * test uses it. Tests hang rects under that canvas and drive the runtime through RunSeconds, which
 * turns a time span into whole frames.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;

namespace Fletch.Framework.Tests.UI.Widgets;

/// <summary>A headless 1080×1920 runtime with an overlay canvas (canvas units are screen pixels).</summary>
internal sealed class WidgetRig
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A coin icon: an image with a one-second straight flight.</summary>
    public const string FlyerTemplate = """
        { "name": "Coin", "rectTransform": { "sizeDelta": [40, 40] },
          "components": [{ "type": "Image" }, { "type": "UIMoveToTarget", "m_duration": 1, "m_randomSign": false }] }
        """;

    public WidgetRig()
    {
        Runtime = EngineRuntime.Create();
        CanvasObject = new SceneObject("Canvas", isRect: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.UpdateLayout();
    }

    public EngineRuntime Runtime { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public SceneObject AddRect(string name, Vector2 position, Transform? parent = null)
    {
        var obj = new SceneObject(name, isRect: true);
        obj.Transform.SetParent(parent ?? CanvasObject.Transform, worldPositionStays: false);
        // Set after the parent, so the value is a world position whatever offset the parent has.
        obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    public static Template Template(string json) => Fletch.Engine.Content.Template.FromJson(json);

    public void RunSeconds(double seconds, double frame = Frame)
    {
        // Rounds instead of truncating, so an inexact quotient can't drop a frame: 0.5 s at 1/60
        // gives 30 frames.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(frame);
        }
    }
}
