/*
 * Checks the two effects of triggering a mesh animation: a colour run on the renderers and a
 * trigger on the animator. The colour test samples the red channel once per frame and reads the
 * shape of the curve from the list, while the animator test looks at the state right after the
 * call. Neither effect needs the other, so each test sets up just one of them.
 */
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class MeshAnimTriggerComponentTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void The_colour_runs_through_the_gradient_and_back_and_stops_on_its_start()
    {
        var shared = new Material("Shared") { Color = Color.White };
        var obj = new SceneObject("Crate");
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = shared;
        MeshAnimTriggerComponent bump = obj.AddComponent<MeshAnimTriggerComponent>();
        bump.m_useColorAnim = true;
        bump.m_renderers = [renderer];
        // From black to white, red equals the position in the gradient, so it can stand for the
        // progress.
        bump.m_gradient = Gradient.FromTo(Color.Black, Color.White);
        bump.m_colorAnimDuration = 1f;
        m_runtime.RunFrames(1);

        bump.TriggerAnimation();
        var red = new List<float>();
        // 70 frames outlast the 1 s duration by ten, so the last sample shows the resting colour.
        for (int frame = 0; frame < 70; frame++)
        {
            m_runtime.RunFrames(1);
            // Read through the renderer, because the animation has to write to a material other
            // than the shared one.
            red.Add(renderer.Material!.Color.R);
        }

        int peak = red.IndexOf(red.Max());
        Assert.Equal(1f, red[peak], 2);

        // Up over the first half second (30 frames), down over the second.
        Assert.InRange(peak, 28, 31);
        // Sample 15 is taken after 16 frames: 16 / 60 s of a half-second rise is about 0.53.
        Assert.True(red[15] is > 0.4f and < 0.6f, $"half-way up: {red[15]}");
        Assert.True(red[45] is > 0.4f and < 0.6f, $"half-way down: {red[45]}");
        Assert.Equal(0f, red[^1], 3);
        Assert.False(bump.IsAnimatingColor);

        // The shared material is left alone.
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void The_trigger_reaches_the_state_machine()
    {
        var obj = new SceneObject("Crate");
        Animator animator = obj.AddComponent<Animator>();
        MeshAnimTriggerComponent bump = obj.AddComponent<MeshAnimTriggerComponent>();
        bump.m_animator = animator;

        bump.TriggerAnimation();

        // No frame runs after the call, so the trigger is still set when it is read.
        Assert.True(animator.GetBool("Bump"));
        Assert.False(bump.IsAnimatingColor);
    }
}
