using Fletch.Engine.Physics;

using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// Our time-of-impact pass must leave every body exactly where Aether's own pass leaves it: the shipped levels'
/// outcomes were tuned against Aether's, down to chains of ragdoll and crate contacts.
/// </summary>
public sealed class ContinuousCollisionPassTests
{
    private const float Step = 1f / 60f;
    private const int Steps = 240;

    [Fact]
    public void Every_body_ends_every_step_bit_for_bit_where_Aethers_own_pass_puts_it()
    {
        var aether = Build(out _);
        var ours = Build(out var pass, ownPass: true);
        for (var step = 0; step < Steps; step++)
        {
            aether.Step(Step);
            ours.Step(Step);
            pass!.Run(Step);
            for (var i = 0; i < aether.BodyList.Count; i++)
            {
                var expected = aether.BodyList[i];
                var actual = ours.BodyList[i];
                Assert.True(
                    Same(expected.Position, actual.Position) && Same(expected.Rotation, actual.Rotation) &&
                    Same(expected.LinearVelocity, actual.LinearVelocity) && Same(expected.AngularVelocity, actual.AngularVelocity) &&
                    expected.Awake == actual.Awake,
                    $"body {i} ({expected.Tag}) after step {step + 1}: Aether {expected.Position} {expected.Rotation}, ours {actual.Position} {actual.Rotation}");
            }
        }
    }

    [Fact]
    public void Without_a_time_of_impact_pass_the_bullet_passes_through_the_thin_wall_that_both_passes_stop_it_at()
    {
        // The scene must depend on the pass, or the comparison above would prove nothing.
        var aether = Build(out _);
        var ours = Build(out var pass, ownPass: true);
        var none = Build(out _, ownPass: true);
        for (var step = 0; step < Steps; step++)
        {
            aether.Step(Step);
            ours.Step(Step);
            pass!.Run(Step);
            none.Step(Step);
        }

        Assert.True(Bullet(aether).Position.X < WallX, $"Aether's pass stops the bullet: {Bullet(aether).Position}");
        Assert.True(Bullet(ours).Position.X < WallX, $"our pass stops the bullet: {Bullet(ours).Position}");
        Assert.True(Bullet(none).Position.X > WallX, $"no pass lets it through: {Bullet(none).Position}");
    }

    private const float WallX = 10f;

    private static Body Bullet(World world)
    {
        for (var i = 0; i < world.BodyList.Count; i++)
        {
            if (world.BodyList[i].Tag is "bullet")
            {
                return world.BodyList[i];
            }
        }

        throw new InvalidOperationException("no bullet");
    }

    /// <summary>
    /// A small scene of what the game sweeps: a fast bullet box at a thin wall, fast plain bodies (circle, box) at a
    /// thin wall and an edge ground, a chain slope, a kinematic paddle, and a stack of boxes the bullet may hit.
    /// With <paramref name="ownPass"/> every body ignores Aether's pass; <paramref name="pass"/> is ours for the world.
    /// </summary>
    private static World Build(out ContinuousCollisionPass? pass, bool ownPass = false)
    {
        var world = new World(new Vector2(0f, -9.81f));
        if (ownPass)
        {
            world.BodyAdded += static (_, body) => body.IgnoreCCD = true;
        }

        pass = ownPass ? new ContinuousCollisionPass(world) : null;

        var ground = world.CreateEdge(new Vector2(-30f, 0f), new Vector2(30f, 0f));
        ground.Tag = "ground";
        var slope = world.CreateChainShape([new Vector2(-20f, 6f), new Vector2(-14f, 2f), new Vector2(-10f, 1.5f)]);
        slope.Tag = "slope";
        var wall = world.CreateRectangle(0.05f, 8f, 1f, new Vector2(WallX, 4f));
        wall.Tag = "wall";

        var bullet = world.CreateRectangle(0.4f, 0.1f, 2f, new Vector2(0.5f, 5f), 0f, BodyType.Dynamic);
        bullet.Tag = "bullet";
        bullet.IsBullet = true;
        // Aether moves a body at most 2 m a step: from x 0.5 the bullet is at 8.5, then 10.5, beyond the wall at 10.
        bullet.LinearVelocity = new Vector2(240f, 0f);

        var ball = world.CreateCircle(0.15f, 1f, new Vector2(2f, 6f), BodyType.Dynamic);
        ball.Tag = "ball";
        ball.LinearVelocity = new Vector2(150f, -20f);

        var dropped = world.CreateRectangle(0.3f, 0.3f, 1f, new Vector2(-4f, 30f), 0.3f, BodyType.Dynamic);
        dropped.Tag = "dropped";
        dropped.LinearVelocity = new Vector2(0f, -200f);
        dropped.AngularVelocity = 7f;

        var roller = world.CreateCircle(0.25f, 1f, new Vector2(-19f, 7f), BodyType.Dynamic);
        roller.Tag = "roller";

        var paddle = world.CreateRectangle(2f, 0.2f, 1f, new Vector2(6f, 1f), 0f, BodyType.Kinematic);
        paddle.Tag = "paddle";
        paddle.AngularVelocity = 9f;

        for (var i = 0; i < 6; i++)
        {
            var box = world.CreateRectangle(0.5f, 0.5f, 1f, new Vector2(WallX - 0.4f, 0.25f + (i * 0.5f)), 0f, BodyType.Dynamic);
            box.Tag = $"stack {i}";
        }

        return world;
    }

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
