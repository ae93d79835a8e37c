/*
 * Checks how BillboardRotator turns an object in relation to the main camera. The constructor sets
 * up a tagged, tilted camera, and each test adds a billboard, sets its fields, runs frames and
 * compares directions within a small tolerance. A plain billboard takes its direction from the
 * camera's rotation alone, a full one from the line between object and camera.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class BillboardRotatorTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly Transform m_camera;

    public BillboardRotatorTests()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.Rotation = QuaternionExtensions.FromEuler(45f, 0f, 0f);
        m_camera = cameraObject.Transform;
    }

    [Fact]
    public void A_plain_billboard_faces_against_the_view_and_is_pulled_towards_the_camera()
    {
        var parent = new SceneObject("Enemy");
        parent.Transform.Position = new Vector3(3f, 0f, 2f);
        var label = new SceneObject("Label");
        label.Transform.SetParent(parent.Transform, worldPositionStays: false);
        BillboardRotator billboard = label.AddComponent<BillboardRotator>();
        billboard.m_setPositionCloseToCamera = true;
        billboard.m_slider = 2f;

        // Several frames are needed to show that the pull does not add up: 2 units per frame would
        // put the label 6 units away after three.
        m_runtime.RunFrames(3);

        Assert.True(Vector3.Distance(-m_camera.Forward, label.Transform.Forward) < 1e-3f);
        Assert.True(Vector3.Distance(m_camera.Up, label.Transform.Up) < 1e-3f);

        // Snapped back to the parent each frame, then 2 units towards the camera: it does not creep.
        Vector3 expected = parent.Transform.Position - (m_camera.Forward * 2f);
        Assert.True(Vector3.Distance(expected, label.Transform.Position) < 1e-3f, $"at {label.Transform.Position}");
    }

    [Fact]
    public void A_full_billboard_looks_at_the_camera_and_can_turn_its_back()
    {
        var obj = new SceneObject("Sign");
        obj.Transform.Position = new Vector3(4f, 0f, 0f);
        BillboardRotator billboard = obj.AddComponent<BillboardRotator>();
        billboard.m_fullBillboard = true;
        m_runtime.RunFrames(1);
        // Depends on where the object stands: from (4, 0, 0) it is about (-0.27, 0.68, -0.68), so
        // merely reversing the camera's forward direction would miss the tolerance.
        Vector3 toCamera = Vector3.Normalize(m_camera.Position - obj.Transform.Position);
        Assert.True(Vector3.Distance(toCamera, obj.Transform.Forward) < 1e-3f);

        billboard.m_invertForward = true;
        m_runtime.RunFrames(1);
        // A negative dot product only requires a turn of more than 90 degrees, not an exact
        // reversal.
        Assert.True(Vector3.Dot(toCamera, obj.Transform.Forward) < 0f);
    }
}
