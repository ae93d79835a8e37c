/*
 * Drives a camera transition through its start slide and its level-completion slide and checks
 * positions and done events on the way. The test class itself listens for the done event and
 * stores each event's flag in a list, so the order of transitions can be compared. The private
 * frame helper alternates one engine frame with one round of event processing, and a small driver
 * component calls the transition's manual update in each frame.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class CameraTransitionTests : IEventListener
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    /// <summary>
    /// One entry per done event in order of arrival: true for a level start, false for a
    /// completion.
    /// </summary>
    private readonly List<bool> m_done = [];

    public CameraTransitionTests() => EventManager.AddListener(this, CameraTransitionDoneEvent.ID);

    void IEventListener.OnEvent(BaseEvent baseEvent) => m_done.Add(((CameraTransitionDoneEvent)baseEvent).isLevelStartTransition);

    [Fact]
    public void The_first_scene_starts_framed_and_a_completion_slides_out_after_the_delay_with_a_shake()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(1f, 2f, -10f);
        CameraScreenShake shake = obj.AddComponent<CameraScreenShake>();
        CameraTransition transition = obj.AddComponent<CameraTransition>();
        obj.AddComponent<TransitionDriver>();
        transition.m_screenShakeReachedFinish = new CameraScreenShakeParams { duration = 0.2f, amount = 0.3f };

        RunFrames(3);
        Assert.Equal(new Vector3(1f, 2f, -10f), obj.Transform.Position);
        Assert.Equal([true], m_done);

        transition.OnLevelCompleted();
        Assert.True(shake.IsShaking);
        RunFrames(30);
        // Half a second is still inside the 1 s delay, so z, the axis of the slide, has not moved.
        Assert.Equal(new Vector3(1f, 2f, -10f).Z, obj.Transform.Position.Z);
        Assert.Equal([true], m_done);

        // After the 1 s delay the slide takes its smoothing time (0.5 s) before the done event.
        RunFrames(45);
        // 75 frames have passed since completion, 1.25 s, while delay and slide need about 1.5 s.
        Assert.Equal([true], m_done);
        RunFrames(60);
        Assert.Equal([true, false], m_done);
        Assert.True(obj.Transform.Position.Z > 15f, $"at {obj.Transform.Position}");

        RunFrames(240);
        Assert.Equal(20f, obj.Transform.Position.Z, 0.1f);
    }

    [Fact]
    public void Later_scenes_start_one_offset_back()
    {
        // The flag is static and belongs to no single camera, so it is set before the component
        // exists.
        CameraTransition.m_initialScene = false;
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        CameraTransition transition = obj.AddComponent<CameraTransition>();
        obj.AddComponent<TransitionDriver>();

        RunFrames(1);
        // The offset is about 30, as from −10 to 20 above, so the start is near −40.
        Assert.True(obj.Transform.Position.Z < -35f);
        RunFrames(240);
        Assert.Equal(-10f, obj.Transform.Position.Z, 0.1f);
        Assert.Equal(new Vector3(0f, 0f, -10f), transition.AnimTargetPosition);
    }

    private void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Events queued during a frame reach the listener only through the following Process
            // call.
            m_runtime.RunFrames(1);
            EventManager.Process(1f);
        }
    }

    /// <summary>The owner that updates the transition every frame.</summary>
    private sealed class TransitionDriver : Component
    {
        protected override void OnFrame() => GetComponent<CameraTransition>()!.UpdateManually();
    }
}
