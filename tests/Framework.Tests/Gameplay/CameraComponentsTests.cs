/*
 * Checks the camera components on a real engine runtime: smooth transitions between targets,
 * keeping the view inside a volume, short renders into a texture and numbered screen captures.
 * Each test builds its own scene objects. Most step the runtime with RunFrames, while the bounding
 * tests call Init and then UpdateManually themselves. The runtime's data directory is a temporary
 * folder that Dispose deletes after each test.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class CameraComponentsTests : IDisposable
{
    /// <summary>
    /// The unique name keeps test runs from sharing a folder.
    /// </summary>
    private readonly string m_dataFolder = Path.Combine(Path.GetTempPath(), "fletch-camera-tests-" + Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime m_runtime;

    public CameraComponentsTests() => m_runtime = EngineRuntime.Create(new EngineOptions { DataDirectory = m_dataFolder });

    public void Dispose()
    {
        // A test that writes no data may leave no folder behind. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try
        {
            Directory.Delete(m_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_smooth_transition_glides_to_the_new_target_and_tells_when_it_has_arrived()
    {
        Transform first = Target(new Vector3(0f, 0f, -10f), Quaternion.Identity, fov: 60f);
        Transform second = Target(new Vector3(5f, 2f, -10f), QuaternionExtensions.FromEuler(0f, 40f, 0f), fov: 40f);
        var cameraObject = new SceneObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        CameraTransitionSmooth transition = cameraObject.AddComponent<CameraTransitionSmooth>();
        transition.m_targets = [first, second];
        transition.m_smoothTime = 0.2f;
        // Puts the camera exactly on the first target before the transition starts.
        m_runtime.RunFrames(2);
        Assert.Equal(first.Position, cameraObject.Transform.Position);
        Assert.True(transition.HasReachedTarget);

        transition.StartTransition(1);
        // The flag drops with the call itself, before any frame has run.
        Assert.False(transition.HasReachedTarget);
        m_runtime.RunFrames(10);
        Assert.False(transition.HasReachedTarget);
        // The way leads from x = 0 to x = 5. The margins at both ends rule out a camera that has
        // not left yet as well as one that jumped.
        Assert.InRange(cameraObject.Transform.Position.X, 0.1f, 4.9f);

        m_runtime.RunFrames(240);
        Assert.True(transition.HasReachedTarget);
        Assert.Equal(40f, camera.FieldOfView, 1);
        Assert.True(CameraTransitionSmooth.AngleBetween(cameraObject.Transform.Rotation, second.Rotation) < 0.01f);
    }

    [Fact]
    public void Bounding_keeps_a_downward_camera_from_looking_past_the_volume()
    {
        var volumeObject = new SceneObject("Bounds");
        // Centred on the origin, the box reaches from -10 to 10 in x and z.
        volumeObject.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        CameraBoundingVolume volume = volumeObject.AddComponent<CameraBoundingVolume>();

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Rotation = QuaternionExtensions.FromEuler(90f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        // A square screen makes the horizontal view angle equal to the 60 degree vertical one,
        // which the expected range below relies on.
        m_runtime.ScreenWidth = 1000;
        m_runtime.ScreenHeight = 1000;
        CameraBounding bounding = cameraObject.AddComponent<CameraBounding>();

        Assert.True(bounding.Init(new Vector3(0f, 5f, 0f)));
        Assert.Equal(new Vector3(0f, 5f, 0f), bounding.StartPosition, new Vector3Comparer(0.01f));

        // Far to the right: the camera stops where the view's right edge meets the volume's edge.
        Vector3 clamped = bounding.UpdateManually(new Vector3(50f, 5f, 0f), updateMatrix: false);
        Assert.Equal(5f, clamped.Y);
        // From a height of 5 the view reaches 5 x tan 30° = 2.9 to each side at y = 0, so the
        // camera should stop near 10 - 2.9 = 7.1.
        Assert.InRange(clamped.X, 5f, 8f);
        cameraObject.Transform.Position = clamped;
        // Viewport x = 1 is the right edge of the picture, so the volume's edge must appear there.
        Vector3 edge = camera.WorldToViewportPoint(new Vector3(10f, 0f, 0f));
        Assert.Equal(1f, edge.X, 1);

        volume.FreezeCameraPosX = true;
        // An x of 3 would fit inside the volume, so the result of 0 comes from the freeze, which
        // holds x at its starting value.
        Assert.Equal(0f, bounding.UpdateManually(new Vector3(3f, 5f, 0f), updateMatrix: false).X, 3);
    }

    [Fact]
    public void Bounding_without_a_volume_reports_it_and_leaves_positions_alone()
    {
        // Created before Init so that it catches the message logged there.
        var log = new LogCapture();
        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>();
        CameraBounding bounding = cameraObject.AddComponent<CameraBounding>();

        Assert.False(bounding.Init(Vector3.One));
        Assert.Contains(log.Lines, l => l.Message == "Failed to find camera bounding volume by type!");
        Assert.Equal(new Vector3(7f, 1f, 2f), bounding.UpdateManually(new Vector3(7f, 1f, 2f), true));
    }

    [Fact]
    public void The_screenshot_camera_renders_into_the_texture_for_five_frames_only()
    {
        var cameraObject = new SceneObject("Shot");
        Camera camera = cameraObject.AddComponent<Camera>();
        CameraScreenshotMaker maker = cameraObject.AddComponent<CameraScreenshotMaker>();
        // Adding the component is enough to switch the camera off; no frame has run yet.
        Assert.False(camera.Enabled);
        var texture = new RenderTexture(64, 64);

        maker.TakeScreenshot(texture);
        Assert.True(camera.Enabled);
        Assert.Same(texture, camera.TargetTexture);
        // The camera is still on after the fourth frame. The fifth switches it off and releases
        // the texture.
        m_runtime.RunFrames(4);
        Assert.True(camera.Enabled);
        m_runtime.RunFrames(1);
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
    }

    [Fact]
    public void F9_requests_numbered_captures_in_the_capture_folder()
    {
        var script = new ScriptedInput();
        // The wait separates the two presses so that they count as two requests.
        script.Press(Key.F9).Wait(1).Press(Key.F9);
        m_runtime.Input.Source = script;
        CaptureCamera capture = new SceneObject("Capture").AddComponent<CaptureCamera>();
        var log = new LogCapture();

        // The host writes what was requested after presenting each frame; a headless backend has no pixels.
        var backend = new HeadlessBackend();
        for (int frame = 0; frame < 8; frame++)
        {
            m_runtime.RunFrames(1);
            ScreenCapture.WritePending(m_runtime, backend);
        }

        Assert.Equal(2, capture.FileCounter);
        Assert.Equal(2, log.Lines.Count(l => l.Message == "Capture"));
        string folder = Path.Combine(m_dataFolder, CaptureCamera.CaptureFolderName);
        Assert.True(Directory.Exists(folder));
        // No image is written without pixels, so the file names are checked through the refusal
        // messages, which carry the full paths. Numbering starts at 0, which leaves the counter at
        // 2 after two captures.
        string[] refused = [.. log.Lines.Where(l => l.Message.Contains("was not written", StringComparison.Ordinal)).Select(l => l.Message)];
        Assert.Equal(2, refused.Length);
        Assert.Contains(Path.Combine(folder, "0.png"), refused[0], StringComparison.Ordinal);
        Assert.Contains(Path.Combine(folder, "1.png"), refused[1], StringComparison.Ordinal);
        Assert.Equal(0, ScreenCapture.PendingCount);
    }

    /// <summary>
    /// The camera on the target only supplies the field of view that the transition takes over. It
    /// is disabled so that it does not render itself.
    /// </summary>
    private static Transform Target(Vector3 position, Quaternion rotation, float fov)
    {
        var obj = new SceneObject("Target");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        Camera camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Enabled = false;
        return obj.Transform;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
