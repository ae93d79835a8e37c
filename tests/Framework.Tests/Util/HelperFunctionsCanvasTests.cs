/*
 * Checks the helpers that map between world, screen and canvas positions and the one that looks up
 * the scene's canvas. Every test starts from a new runtime with a 1000 by 2000 screen, and the log
 * is captured so that a failed conversion can be seen. The small factories make a main camera and
 * an overlay canvas, and OneFinger feeds a touch through the input system.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class HelperFunctionsCanvasTests
{
    private readonly LogCapture m_log;

    public HelperFunctionsCanvasTests()
    {
        // The screen size fixes the expected pixel values below; the centre is (500, 1000).
        EngineRuntime.Create(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 2000 });
        m_log = new LogCapture();
    }

    private static Camera MainCamera(Vector3 position)
    {
        // The tag is what makes this the main camera, which WorldToCanvasSpace needs.
        var obj = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        Camera camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f; // 100 pixels per unit on a 2000 pixel high screen
        return camera;
    }

    private static Canvas OverlayCanvas()
    {
        Canvas canvas = new SceneObject("Canvas", isRect: true).AddComponent<Canvas>();
        canvas.UpdateLayout();
        return canvas;
    }

    [Fact]
    public void World_point_lands_where_the_main_camera_shows_it_on_an_overlay_canvas()
    {
        MainCamera(new Vector3(2f, 3f, -10f));
        Canvas canvas = OverlayCanvas();

        Vector2 onCanvas = HelperFunctions.WorldToCanvasSpace(new Vector3(3f, 5f, 0f), canvas);

        // The point lies 1 unit right of and 2 above the camera, so 500 + 1 · 100 = 600 and 1000 +
        // 2 · 100 = 1200.
        Assert.Equal(600f, onCanvas.X, 2);
        Assert.Equal(1200f, onCanvas.Y, 2);
        Assert.Empty(m_log.Lines);
    }

    [Fact]
    public void Without_a_main_camera_the_failure_is_logged_and_the_canvas_origin_is_used()
    {
        Canvas canvas = OverlayCanvas();

        Vector2 onCanvas = HelperFunctions.WorldToCanvasSpace(new Vector3(1f, 2f, 3f), canvas);

        // The fallback is the canvas's own position, not zero, so the expected value is read from
        // the canvas.
        Vector3 origin = canvas.Transform.Position;
        Assert.Equal(new Vector2(origin.X, origin.Y), onCanvas);
        Assert.Contains(
            (LogLevel.Error, "failed to convert worldPosition to canvas space. worldPosition: (1.00, 2.00, 3.00)"),
            m_log.Lines);
    }

    [Fact]
    public void FindCanvasTransform_finds_the_first_top_level_canvas()
    {
        Assert.Null(HelperFunctions.FindCanvasTransform());

        // A root without a canvas comes first, so the search has to pass over it; the canvas under
        // Holder is not top-level.
        new SceneObject("Level");
        Canvas canvas = OverlayCanvas();
        var nested = new SceneObject("Nested", isRect: true);
        nested.Transform.SetParent(new SceneObject("Holder").Transform);
        nested.AddComponent<Canvas>();

        Assert.Same(canvas.Transform, HelperFunctions.FindCanvasTransform());
    }

    private sealed class OneFinger(Vector2 position) : IInputSource
    {
        public void Poll(RawInput input)
        {
            input.Fingers.Clear();
            // The finger's id is 7, yet the tests ask for touch 0: TouchPosition takes an index
            // into the current touches, not an id.
            input.Fingers.Add((7, position));
        }
    }

    [Fact]
    public void TouchPosition_depends_on_the_canvas_kind()
    {
        Canvas overlay = OverlayCanvas();
        Assert.Equal(Vector3.Zero, HelperFunctions.TouchPosition(overlay, 0)); // no touch yet

        EngineRuntime.Current.Input.Source = new OneFinger(new Vector2(300f, 400f));
        // The source is read during a frame, so the touch is visible only after one has run.
        EngineRuntime.Current.RunFrame(1.0 / 60.0);

        Assert.Equal(new Vector3(300f, 400f, 0f), HelperFunctions.TouchPosition(overlay, 0));
        // There is one finger, so index 1 is out of range and yields zero instead of throwing.
        Assert.Equal(Vector3.Zero, HelperFunctions.TouchPosition(overlay, 1));

        Canvas world = new SceneObject("WorldCanvas", isRect: true).AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // A world-space canvas yields zero even though the finger is still down.
        Assert.Equal(Vector3.Zero, HelperFunctions.TouchPosition(world, 0));

        Camera camera = MainCamera(new Vector3(0f, 0f, -10f));
        Canvas cameraCanvas = new SceneObject("CameraCanvas", isRect: true).AddComponent<Canvas>();
        cameraCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        cameraCanvas.WorldCamera = camera;
        cameraCanvas.UpdateLayout();
        Vector3 onCameraCanvas = HelperFunctions.TouchPosition(cameraCanvas, 0);
        // The result is a world point on the camera's canvas, so it is projected back to the
        // screen and must land on the finger at (300, 400).
        Vector3 seen = camera.WorldToScreenPoint(onCameraCanvas);
        Assert.Equal(300f, seen.X, 1);
        Assert.Equal(400f, seen.Y, 1);
    }
}
