/*
 * Checks the spring values of a rope and its life from hanging load to cut and reconnection. The
 * first test is pure arithmetic on a static method. The second builds an anchor with a spring
 * joint, a load and a line renderer, then follows the joint, the line and the load's body as the
 * rope is lengthened, cut and reset.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class RopeControllerTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void The_spring_is_a_steel_cable_that_stretches_one_centimetre_under_the_load()
    {
        (float mass, float spring, float damper) = RopeController.CableSpring(100f, 10f);

        // 10 m of 2 cm steel cable weigh π·0.02²·10·7750 ≈ 97.4 kg.
        Assert.Equal(197.39f, mass, 1);
        // The total includes the 100 kg load. Its weight, mass · 9.81, divided by a stretch of
        // 0.01 m gives mass · 981.
        Assert.Equal(mass * 981f, spring, 0);
        Assert.Equal(spring * 0.8f, damper, 0);
    }

    [Fact]
    public void Cut_lets_go_and_reset_reconnects_after_a_moment()
    {
        var anchor = new SceneObject("Crane");
        anchor.Transform.Position = new Vector3(0f, 10f, 0f);
        SpringJoint joint = anchor.AddComponent<SpringJoint>();
        var load = new SceneObject("Load");
        load.Transform.Position = new Vector3(0f, 7f, 0f);
        Rigidbody body = load.AddComponent<Rigidbody>();
        load.AddComponent<SphereCollider>();
        // The load is connected before the controller runs its first frame.
        joint.ConnectedBody = body;

        var ropeObject = new SceneObject("Rope");
        LineRenderer line = ropeObject.AddComponent<LineRenderer>();
        RopeController rope = ropeObject.AddComponent<RopeController>();
        rope.whatTheRopeIsConnectedTo = anchor.Transform;
        rope.whatIsHangingFromTheRope = load.Transform;
        rope.m_ropeLength = 3f;
        m_runtime.RunFrames(2);

        Assert.Equal(100f, body.Mass);
        Assert.Equal(3f, joint.MaxDistance);
        // Eleven points bound ten stretches of rope, and the line gets one position for each.
        Assert.Equal(11, rope.RopeSections.Count);
        Assert.Equal(11, line.PositionCount);
        Assert.Equal(anchor.Transform.Position, line.GetPosition(0));

        rope.m_ropeLength = 50f;
        m_runtime.RunFrames(1);
        // The requested 50 is limited to 20 before it reaches the joint.
        Assert.Equal(20f, joint.MaxDistance);

        rope.CutRope();
        Assert.Equal(RopeControllerState.Cut, rope.State);
        Assert.Null(joint.ConnectedBody);
        Assert.False(line.Enabled);
        m_runtime.RunFrames(30);
        // With the joint open, half a second of gravity takes the load below its start.
        Assert.True(body.Position.Y < 7f);

        rope.ResetToStart();
        Assert.Equal(RopeControllerState.Resetting, rope.State);
        Assert.Equal(new Vector3(0f, 7f, 0f), body.Position);
        // The load is back in place at once, but the joint stays open for the moment; it closes
        // within the next five frames.
        Assert.Null(joint.ConnectedBody);
        m_runtime.RunFrames(5);
        Assert.Same(body, joint.ConnectedBody);
        Assert.True(line.Enabled);
    }
}
