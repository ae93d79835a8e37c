/*
 * Builds small rigs of crates and 2D joints, steps the simulation and checks where the bodies
 * settle. A joint without a ConnectedBody is tied to the world, and its Anchor is local to the
 * body that carries it. Tests run at least one step after adding a joint before they read IsBuilt
 * or a configured distance.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class JointTests
{
    public JointTests() => PhysicsScene.Create();

    [Fact]
    public void A_hinge_to_the_world_holds_a_pendulum_at_its_length_and_releases_it_when_disabled()
    {
        var (bob, body) = PhysicsScene.Crate("bob", new Vector2(2f, 5f), 0.2f);
        var hinge = bob.AddComponent<HingeJoint2D>();
        // The local anchor (-2, 0) on a bob at (2, 5) puts the pivot at world (0, 5), the point
        // from which the distance is measured below.
        hinge.Anchor = new Vector2(-2f, 0f);
        PhysicsScene.Steps(100);
        Assert.True(hinge.IsBuilt);
        Assert.Equal(2f, Vector2.Distance(body.Position, new Vector2(0f, 5f)), 1);

        hinge.Enabled = false;
        PhysicsScene.Steps(50);
        // A bob still held 2 m from the pivot could not get below y = 3, so a height under 2 shows
        // that the hinge let go.
        Assert.True(body.Position.Y < 2f, $"bob at {body.Position}");
    }

    [Fact]
    public void Hinge_limits_stop_the_turn_and_a_motor_drives_it()
    {
        var (door, _) = PhysicsScene.Crate("door", new Vector2(1f, 5f));
        door.GetComponent<BoxCollider2D>()!.Size = new Vector2(2f, 0.2f);
        var hinge = door.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1f, 0f);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-30f, 30f);
        PhysicsScene.Steps(100);
        // The pivot is the door's left end, so gravity turns the free end down until it rests on
        // the lower limit of -30, with 2 degrees of slack.
        Assert.InRange(hinge.JointAngle, -32f, -28f);

        hinge.UseLimits = false;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(90f, 100000f);
        PhysicsScene.Steps(30);
        Assert.Equal(90f, hinge.JointSpeed, 0);
    }

    [Fact]
    public void A_chain_of_hinges_between_bodies_survives_a_link_destroyed_and_rebuilt()
    {
        var (top, topBody) = PhysicsScene.Crate("top", new Vector2(0f, 5f), 0.2f);
        topBody.IsKinematic = true;
        var (link, linkBody) = PhysicsScene.Crate("link", new Vector2(0f, 4f), 0.2f);
        var hinge = link.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = topBody;
        hinge.Anchor = new Vector2(0f, 0.5f);
        PhysicsScene.Steps(50);
        Assert.Equal(4f, linkBody.Position.Y, 1);

        // The connected body goes away: the link falls; a new one is joined on the next step.
        EngineObject.DestroyImmediate(topBody);
        // No step runs in between: destroying the connected body must take the joint down at once.
        Assert.False(hinge.IsBuilt);
        var replacement = top.AddComponent<Rigidbody2D>();
        replacement.IsKinematic = true;
        hinge.ConnectedBody = replacement;
        PhysicsScene.Steps(1);
        Assert.True(hinge.IsBuilt);
        PhysicsScene.Steps(50);
        Assert.InRange(linkBody.Position.Y, 3.5f, 4.1f);
    }

    [Fact]
    public void A_distance_joint_keeps_its_length_and_a_spring_settles_below_its_rest_length()
    {
        var (a, _) = PhysicsScene.Crate("a", new Vector2(0f, 3f), 0.2f);
        var distance = a.AddComponent<DistanceJoint2D>();
        distance.ConnectedAnchor = Vector2.Zero;
        distance.AutoConfigureDistance = true;
        PhysicsScene.Steps(1);
        // The automatic distance is the gap found at the start, from (0, 3) to the world origin.
        Assert.Equal(3f, distance.Distance, 3);

        var (b, bBody) = PhysicsScene.Crate("b", new Vector2(5f, 3f), 0.2f);
        bBody.Mass = 1f;
        var spring = b.AddComponent<SpringJoint2D>();
        spring.Frequency = 2f;
        // A ratio of 1 is critical damping: the load settles without swinging, so its stretch can
        // be read after 200 steps.
        spring.DampingRatio = 1f;
        spring.ConnectedAnchor = new Vector2(5f, 4f);
        spring.Distance = 1f;
        PhysicsScene.Steps(200);

        Assert.Equal(3f, Vector2.Distance(a.GetComponent<Rigidbody2D>()!.Position, Vector2.Zero), 1);

        // Weight m·g against k = m·(2πf)²: the spring stretches by g / (2πf)² ≈ 0.062 m.
        var stretch = Vector2.Distance(bBody.Position, new Vector2(5f, 4f)) - 1f;
        Assert.InRange(stretch, 0.04f, 0.09f);
    }
}
