/*
 * Checks the hand-over between an animated character and its physics bodies, in both directions.
 * Starting only files a request, which the next physics step carries out by freeing the bodies and
 * disabling the driver. Resetting freezes the bodies at once, takes them home in the next step and
 * enables the driver in the one after. The constructor builds a root with two kinematic parts, and
 * the tests advance the runtime in small amounts to see each stage by itself.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class RagdollComponentTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly RagdollComponent m_ragdoll;
    private readonly Rigidbody[] m_bodies;
    private readonly DriverStub m_animator;

    public RagdollComponentTests()
    {
        // The tests expect bodies on layer 16 while active and on 19 otherwise, so both names are
        // registered before the component is created.
        Physics2D.LayerSettings.SetLayerName(16, "Ragdoll");
        Physics2D.LayerSettings.SetLayerName(19, "NoCollision");
        var root = new SceneObject("Character");
        m_animator = root.AddComponent<DriverStub>();
        m_bodies = [Part(root, "Hips", new Vector3(0f, 1f, 0f)), Part(root, "Head", new Vector3(0f, 2f, 0f))];
        // The parts exist before the component and its first frame, so they are there when it
        // starts up.
        m_ragdoll = root.AddComponent<RagdollComponent>();
        m_ragdoll.m_animator = m_animator;
        m_ragdoll.m_extraForce = new Vector3(0f, 1f, 0f);
        m_runtime.RunFrames(1);
    }

    private static Rigidbody Part(SceneObject root, string name, Vector3 position)
    {
        var part = new SceneObject(name) { Layer = 19 };
        part.Transform.SetParent(root.Transform);
        part.Transform.Position = position;
        part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Rigidbody body = part.AddComponent<Rigidbody>();
        // Kinematic and without gravity, a part stays at its place until a ragdoll starts.
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// Two frames last 0.033 s, longer than one physics step of 0.02 s, so at least one step is
    /// sure to run.
    /// </summary>
    private void Step() => m_runtime.RunFrames(2);

    [Fact]
    public void A_start_waits_for_the_next_physics_step_uses_the_last_impulse_asked_for_and_is_refused_while_active()
    {
        Assert.False(m_ragdoll.IsRagdollActive);
        Assert.True(m_ragdoll.StartRagdoll(new Vector3(50f, 0f, 0f)));
        Assert.True(m_ragdoll.StartRagdoll(new Vector3(0f, 0f, 4f)));
        // Both requests were accepted, yet nothing has happened to the bodies before the physics
        // step.
        Assert.True(m_bodies[0].IsKinematic);

        Step();

        Assert.True(m_ragdoll.IsRagdollActive);
        Assert.False(m_animator.Enabled);
        Assert.All(m_bodies, body =>
        {
            Assert.False(body.IsKinematic);
            Assert.Equal(16, body.SceneObject.Layer);
            // An impulse of 50 along x would leave a clear x velocity; only the later one along z
            // may show.
            Assert.True(MathF.Abs(body.Velocity.X) < 1f, $"the first impulse was replaced, velocity {body.Velocity}");
            Assert.True(body.Velocity.Z > 0.5f);
        });
        Assert.False(m_ragdoll.StartRagdoll(Vector3.UnitX));
    }

    [Fact]
    public void A_reset_freezes_at_once_moves_the_bodies_home_in_the_next_step_and_gives_control_back_in_the_one_after()
    {
        m_ragdoll.StartRagdoll(new Vector3(0f, 0f, 20f));
        Step();
        m_runtime.RunFrames(30);
        // Makes sure the bodies really left home, or the position check after the reset would
        // prove nothing.
        Assert.NotEqual(new Vector3(0f, 1f, 0f), m_bodies[0].Position);

        m_ragdoll.ResetRagdoll();
        Assert.All(m_bodies, body =>
        {
            Assert.True(body.IsKinematic);
            Assert.Equal(19, body.SceneObject.Layer);
            Assert.Equal(Vector3.Zero, body.Velocity);
        });
        Assert.False(m_ragdoll.IsRagdollActive);
        // The driver stays off until the bodies are home, although the ragdoll itself is no longer
        // active.
        Assert.False(m_animator.Enabled);

        // A frame as long as one physics step lets each stage of the reset be checked separately.
        m_runtime.RunFrame(0.02);
        Assert.Equal(new Vector3(0f, 1f, 0f), m_bodies[0].Position);
        Assert.False(m_animator.Enabled);

        // A start during the reset is accepted but queued: the next step still finishes the reset,
        // and only the step after it activates the ragdoll.
        Assert.True(m_ragdoll.StartRagdoll(Vector3.UnitX));
        m_runtime.RunFrame(0.02);
        Assert.True(m_animator.Enabled);
        Assert.False(m_ragdoll.IsRagdollActive);

        m_runtime.RunFrame(0.02);
        Assert.True(m_ragdoll.IsRagdollActive);
    }

    /// <summary>
    /// Has no behaviour; only its Enabled flag matters, as the sign of who controls the character.
    /// </summary>
    private sealed class DriverStub : Component
    {
    }
}
