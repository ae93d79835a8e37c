/*
 * Tests how GameCamera slides between levels, shakes and switches its black plane. Each test adds
 * a camera at a framed position through AddCamera, runs frames or seconds on WorldRig, queues game
 * events and checks the position and the recorded CameraTransitionDoneEvent. The order matters:
 * the first camera of a run starts framed, later ones slide in, and a continue event starts a
 * delay before the slide out. Listener events from earlier phases are cleared where a test counts
 * the next arrival.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;
using CameraTransitionDoneEvent = Assets.Scripts.Game.CameraTransitionDoneEvent;

namespace Fletch.Game.Tests.Gameplay.Cameras;

public sealed class GameCameraTests : IDisposable
{
    private static readonly Vector3 s_framed = new(2f, 1f, -10f);
    /// <summary>
    /// The callback sets the data the rig starts with. The crash shake lasts 0.5 s in steps of 0.1
    /// s and the finish shake 1 s in steps of 0.05 s; the timings in the shake tests depend on
    /// these values.
    /// </summary>
    private readonly WorldRig m_rig = new(data =>
    {
        data.m_screenShakeCrash = new CameraScreenShakeParams { duration = 0.5f, amount = 0.4f, shakeDeltaTime = 0.1f };
        data.m_screenShakeReachedFinish = new CameraScreenShakeParams { duration = 1f, amount = 1f, shakeDeltaTime = 0.05f };

        // The game manager would load the next level after the continue; the camera's level stays here.
        data.m_loadNextLevelDelay = 1000f;
    });

    /// <summary>
    /// Listening starts before a camera exists, so an arrival reported in its first frames is
    /// recorded too.
    /// </summary>
    public GameCameraTests() => m_rig.Listen(CameraTransitionDoneEvent.ID);

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void The_first_level_of_a_run_starts_framed_and_reports_its_arrival_at_once()
    {
        GameCamera camera = AddCamera();
        m_rig.RunFrames(2);

        Assert.Equal(s_framed, camera.Transform.Position);
        CameraTransitionDoneEvent done = Assert.Single(m_rig.Listener.Of<CameraTransitionDoneEvent>());
        Assert.True(done.isLevelStartTransition);
    }

    /// <summary>
    /// The start distance is the smaller of the configured slide and the view width less the
    /// reveal. The two cases try a long slide and a short one against the same lens.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(4f)]
    public void Later_levels_slide_in_from_the_left_starting_at_most_a_view_away_and_report_on_arrival(float slideDistance)
    {
        GameManager.Data.m_levelTransitionCameraOffsetX = slideDistance;
        // This camera uses up the framed start of the run. It is destroyed and its arrival event
        // cleared, so the next camera counts as a later level and its report can be counted alone.
        GameCamera first = AddCamera();
        m_rig.RunFrames(2);
        EngineObject.Destroy(first.SceneObject);
        m_rig.RunFrames(1);
        m_rig.Listener.Events.Clear();

        // The level's edge is on screen from the first frame: the camera starts a view's width (less the reveal) away.
        GameCamera camera = AddCamera();
        var lens = camera.GetComponent<Fletch.Engine.Rendering.Camera>()!;
        // The orthographic size is half the view height, so 9.6 gives a height of 19.2, and the
        // aspect turns that into the width.
        float viewWidth = 2f * lens.OrthographicSize * lens.Aspect;
        float expected = Math.Min(slideDistance, viewWidth - GameCamera.SlideInReveal);
        m_rig.RunFrames(1);
        Assert.Equal(s_framed.X - expected, camera.Transform.Position.X, 0.1f);
        Assert.Empty(m_rig.Listener.Events);

        m_rig.RunSeconds(0.5f);
        float moving = camera.Transform.Position.X;
        // Half a second in, the camera must be at least 0.5 from both ends, which rules out a jump
        // as well as a standstill. If the slide of 4 is used whole, it starts at x = -2 and must
        // lie between -1.5 and 1.5.
        Assert.InRange(moving, s_framed.X - expected + 0.5f, s_framed.X - 0.5f);
        Assert.Empty(m_rig.Listener.Events);

        m_rig.RunSeconds(8f);
        Assert.Equal(s_framed.X, camera.Transform.Position.X, 0.3f);
        Assert.True(Assert.Single(m_rig.Listener.Of<CameraTransitionDoneEvent>()).isLevelStartTransition);
    }

    /// <summary>
    /// Together with the black plane test this brackets the delay: the camera has not moved after
    /// about 1.9 s, and there the plane is released by about 2.2 s. The slide then ends 30 to the
    /// right, at x = 32 within 0.3, and is reported as not being a level start.
    /// </summary>
    [Fact]
    public void After_the_continue_it_holds_still_for_the_delay_then_slides_out_to_the_right()
    {
        GameCamera camera = AddCamera();
        m_rig.RunFrames(2);
        m_rig.Listener.Events.Clear();

        EventManager.QueueEvent(new WinScreenContinueEvent());
        m_rig.RunFrames(1);
        Assert.True(camera.IsWaitingForTransition);
        m_rig.RunSeconds(1.9f);
        Assert.Equal(s_framed, camera.Transform.Position);

        m_rig.RunSeconds(9f);
        Assert.Equal(s_framed.X + 30f, camera.Transform.Position.X, 0.3f);
        Assert.False(Assert.Single(m_rig.Listener.Of<CameraTransitionDoneEvent>()).isLevelStartTransition);
    }

    /// <summary>
    /// The wait only holds back the slide. A shake may still move the camera in x and y, while its
    /// depth must stay at -10.
    /// </summary>
    [Fact]
    public void A_shake_still_moves_the_camera_during_the_delay()
    {
        GameCamera camera = AddCamera();
        m_rig.RunFrames(2);
        EventManager.QueueEvent(new WinScreenContinueEvent());
        m_rig.RunFrames(1);

        EventManager.QueueEvent(new CarCrashEvent());
        m_rig.RunFrames(10);

        Assert.True(camera.ScreenShake!.IsShaking);
        Assert.NotEqual(s_framed, camera.Transform.Position);
        Assert.Equal(s_framed.Z, camera.Transform.Position.Z);
    }

    /// <summary>
    /// The first crash runs alone for 0.3 s, so its counter has passed at least two steps. The
    /// second crash must neither lower that counter nor extend the shake.
    /// </summary>
    [Fact]
    public void A_crash_during_a_running_shake_does_not_restart_it_unless_overwriting_is_allowed()
    {
        GameCamera camera = AddCamera();
        CameraScreenShake shake = camera.GetComponent<CameraScreenShake>()!;
        m_rig.RunFrames(2);

        EventManager.QueueEvent(new CarCrashEvent());
        m_rig.RunSeconds(0.3f);
        int counter = shake.Counter;
        Assert.True(counter >= 2);

        EventManager.QueueEvent(new CarCrashEvent());
        m_rig.RunFrames(1);
        Assert.True(shake.Counter >= counter, $"{shake.Counter} after {counter}");

        // The first shake ends on time (0.5 s) although a second crash came.
        m_rig.RunSeconds(0.25f);
        Assert.False(shake.IsShaking);

        shake.m_allowCurrentShakeOverwrite = true;
        EventManager.QueueEvent(new CarCrashEvent());
        m_rig.RunSeconds(0.3f);
        // With overwriting allowed, the finish event replaces the crash shake midway. The counter
        // being back at 1 shows a fresh start, and the same-object check shows which parameters
        // are in use.
        EventManager.QueueEvent(new ObjectReachedFinishEvent());
        m_rig.RunFrames(2);
        Assert.Same(m_rig.Data.m_screenShakeReachedFinish, shake.Params);
        Assert.Equal(1, shake.Counter);
    }

    [Fact]
    public void After_a_shake_the_smoothing_brings_the_camera_back()
    {
        GameCamera camera = AddCamera();
        m_rig.RunFrames(2);

        EventManager.QueueEvent(new ObjectReachedFinishEvent());
        // Half of the 1 s finish shake, so the camera is checked while still displaced. The long
        // run afterwards leaves time for the shake to end and the smoothing to settle.
        m_rig.RunSeconds(0.5f);
        Assert.NotEqual(s_framed, camera.Transform.Position);

        m_rig.RunSeconds(8f);
        Assert.True(Vector3.Distance(s_framed, camera.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_black_plane_follows_the_win_screen_except_while_the_delay_runs()
    {
        GameCamera camera = AddCamera();
        var plane = new SceneObject("BlackPlane");
        camera.m_blackPlane = plane;
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.AddComponent<Fletch.Engine.UI.Canvas>();
        UIManager ui = canvas.AddComponent<UIManager>();
        ui.Init(null, null, 0, 2, 1, 0);
        m_rig.RunFrames(2);
        Assert.False(plane.ActiveSelf);

        Template winScreen = Template.FromJson("""{ "name": "Wnd_WinScreen", "rectTransform": {}, "components": [{ "type": "UIEmptyElement" }] }""");
        UIElement window = ui.ActivateUniqueUIElement(winScreen, UILifeTime.CurrentScene, false, 0)!;
        m_rig.RunFrames(1);
        Assert.True(plane.ActiveSelf);

        // During the delay after the continue the plane keeps its state, whatever the window does.
        EventManager.QueueEvent(new WinScreenContinueEvent());
        // This frame delivers the continue event before the window closes, so the delay is already
        // running when the window goes away. Closing it first could hide the plane for the
        // ordinary reason.
        m_rig.RunFrames(1);
        ui.DeactivateUIElement(window);
        m_rig.RunSeconds(1f);
        Assert.True(plane.ActiveSelf);

        // About 2.2 s after the continue the delay is over, and the plane catches up with the
        // window that closed earlier.
        m_rig.RunSeconds(1.2f);
        Assert.False(plane.ActiveSelf);
    }

    /// <summary>
    /// Overrides the depth set by the rig's two-dimensional placement and positions the object
    /// before GameCamera is added, since the tests expect this position to be the framed one.
    /// </summary>
    private GameCamera AddCamera()
    {
        SceneObject obj = m_rig.Add("Camera", Vector2.Zero);
        obj.Transform.Position = s_framed;
        var lens = obj.AddComponent<Fletch.Engine.Rendering.Camera>();
        lens.Orthographic = true;
        lens.OrthographicSize = 9.6f;
        obj.AddComponent<CameraScreenShake>();
        return obj.AddComponent<GameCamera>();
    }
}
