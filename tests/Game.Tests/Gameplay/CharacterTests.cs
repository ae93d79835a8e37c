/*
 * Runs archers, enemies and arrows in a ShotRig and checks the skeleton slots, ragdolls and skins
 * that result. A test places its objects first, then calls Begin, and only then reads the bow or
 * drives the input. Time moves only when the test asks for it: RunScript plays the queued touches,
 * Draw makes a whole stroke, and RunSeconds or Runtime.RunFrames step the world. State such as a
 * slot's attachment is therefore read after each such step. The rig sits in a field that a test
 * may replace, and Dispose releases the current one.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>The archer's animations and fall, the enemies' ragdolls and the arrow sticking into a bone.</summary>
public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a rig with other game data. xUnit builds a new
    /// instance of the class for each test, so the swap reaches no other test.
    /// </summary>
    private ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Gives null when the animation, its state or the track entry is missing, so a name comparison
    /// fails with a readable mismatch instead of a null reference.
    /// </summary>
    private static string? Track0(SkeletonAnimation? animation) => animation?.AnimationState?.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void Drawing_for_one_second_plays_take_aim_and_release_and_then_fades_to_the_empty_animation()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, -6f, 0f), withArcher: true);
        m_rig.AddTarget(new Vector3(4f, 6f, 0f));
        m_rig.Begin();
        CarResetter bow = car.CarResetter!;
        SkeletonAnimation archer = bow.SinewAnimation!;
        // The slot object is kept and its Attachment read again after each phase: filled once the
        // draw has begun, empty after the release and still empty after the fade.
        Slot arrowSlot = archer.Skeleton!.FindSlot(CarResetter.m_arrowSlotName)!;
        Assert.NotNull(archer.Skeleton.FindSlot(CarResetter.m_bowSlotName)!.Attachment);
        Vector3 start = bow.ArrowPos;

        Vector2 down = m_rig.Screen(start);
        m_rig.Script.Down(down.X, down.Y);
        m_rig.RunScript();
        Assert.Equal(CarResetter.m_animNameTakeArrow, Track0(archer));
        Assert.NotNull(arrowSlot.Attachment);

        // The finger is still down, as no Up has been scripted. The 0.55 seconds let the
        // take-arrow animation give way to aiming.
        m_rig.RunSeconds(0.55f);
        Assert.Equal(CarResetter.m_animNameAiming, Track0(archer));

        // The four moves end 6 units to the right and 0.8 up, which gives more than the three
        // points a launch needs. A shorter path would not fire the arrow on Up.
        for (int i = 1; i <= 4; i++)
        {
            Vector2 p = m_rig.Screen(start + new Vector3(1.5f * i, 0.2f * i, 0f));
            m_rig.Script.Move(p.X, p.Y, frames: 6);
        }

        m_rig.Script.Up();
        m_rig.RunScript();
        Assert.Equal(CarResetter.m_animNameReleaseArrow, Track0(archer));
        Assert.Null(arrowSlot.Attachment);

        m_rig.RunSeconds(0.55f);
        // The fade is a track entry holding the shared empty animation, hence the check for the
        // same instance. Its MixDuration of 0.5 is the length of the fade.
        Assert.Same(Animation.Empty, archer.AnimationState!.GetCurrent(0)!.Animation);
        Assert.Equal(0.5f, archer.AnimationState.GetCurrent(0)!.MixDuration);
        Assert.Null(arrowSlot.Attachment);
    }

    [Fact]
    public void An_arrow_looping_back_into_its_own_archer_knocks_it_down_and_a_new_touch_stands_it_up_with_the_bow()
    {
        Car car = m_rig.AddArrow(new Vector3(-2f, -2f, 0f), withArcher: true);
        m_rig.AddTarget(new Vector3(4f, 7f, 0f));
        m_rig.Begin();
        CarResetter bow = car.CarResetter!;
        SkeletonRagdoll2D ragdoll = bow.SinewRagdoll!;
        Slot bowSlot = bow.SinewAnimation!.Skeleton!.FindSlot(CarResetter.m_bowSlotName)!;
        Vector3 a = bow.ArrowPos;

        // Out to the right, up and round, and back through the archer's body.
        Vector3[] loop = [a, a + new Vector3(2f, 0f, 0f), a + new Vector3(3f, 2f, 0f), a + new Vector3(1f, 3f, 0f), a + new Vector3(-1.5f, 1f, 0f), a + new Vector3(-1f, -1f, 0f), a + new Vector3(-0.3f, -1.2f, 0f)];
        // The loop stays well away from the target at (4, 7), so what happens to the archer comes
        // from the arrow alone.
        m_rig.Draw(loop);
        m_rig.RunSeconds(2f);

        Assert.True(ragdoll.IsActive);
        Assert.Null(bowSlot.Attachment);
        // Hitting its own archer must not count as a crash of the arrow.
        Assert.NotEqual(CarState.Crash, car.State);

        Vector2 down = m_rig.Screen(a);
        // Down and Up at the same place leave a path too short to launch, so what is seen next
        // comes from the touch and not from another flight.
        m_rig.Script.Down(down.X, down.Y).Up();
        m_rig.RunScript();
        Assert.False(ragdoll.IsActive);
        Assert.NotNull(bowSlot.Attachment);
    }

    [Fact]
    public void The_last_target_keeps_the_arrow_stuck_in_a_bone_and_an_undo_brings_the_enemy_back_to_its_idle()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        FinishTrigger target = m_rig.AddTarget(new Vector3(4f, 0f, 0f), withEnemy: true);
        // This target has another carIndex and lies off the path. The enemy is thus the last
        // target for its arrow while the level still has one left to reach.
        m_rig.AddTarget(new Vector3(4f, 7f, 0f), carIndex: 2);
        m_rig.Begin();
        Assert.True(target.IsEnabled);

        Vector3 a = car.CarResetter!.ArrowPos;
        m_rig.Draw(a, new Vector3(-1f, 0.5f, 0f), new Vector3(1.5f, 0.5f, 0f), new Vector3(4f, 0.3f, 0f));
        m_rig.RunSeconds(2f);

        Assert.False(target.IsEnabled);
        SkeletonRagdoll2D ragdoll = target.SinewRagdoll!;
        Assert.True(ragdoll.IsActive);
        // Sticking means parenting: the arrow must hang below one of the ragdoll's bodies, so that
        // it moves with that bone.
        Assert.Contains(car.Transform.Parent!.SceneObject, ragdoll.RigidbodyArray.Select(b => b.SceneObject));
        Assert.All(ragdoll.RigidbodyArray, body =>
        {
            Assert.Equal((int)Layer.Ragdoll, body.SceneObject.Layer);
            List<EnemyPartCollider> parts = [];
            body.SceneObject.GetComponents(parts);
            // Exactly one part collider per body, so a duplicate fails here just as a missing one
            // does.
            Assert.Single(parts);
        });

        // Undo only queues the reset, so frames have to run before its effects can be read.
        m_rig.Input.Undo();
        m_rig.Runtime.RunFrames(2);
        Assert.True(target.IsEnabled);
        Assert.False(ragdoll.IsActive);
        Assert.Equal(FinishTrigger.m_animNameIdle, Track0(target.SinewAnimation));
        Assert.Equal(CarState.Idle, car.State);
        Assert.NotNull(car.Rigidbody);
    }

    [Fact]
    public void With_every_bone_but_one_ignored_the_arrow_sticks_to_that_bone_wherever_it_hit()
    {
        // The default rig goes first, since the game is reached through statics such as
        // GameManager and two rigs should not overlap.
        m_rig.Dispose();
        // The list is built from the enemy's own skeleton data, so a bone added to the content is
        // ignored too and shin_front stays the only candidate.
        m_rig = new ShotRig(data => data.m_ignoreBonesOnArrowAttach = [.. LoadEnemy().Bones.Select(b => b.Name).Where(n => n != "shin_front")]);
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        FinishTrigger target = m_rig.AddTarget(new Vector3(4f, 0f, 0f), withEnemy: true);
        m_rig.Begin();

        Vector3 a = car.CarResetter!.ArrowPos;
        // The stroke reaches the enemy at a height of 0.8 to 0.9 and is not aimed at the shin, so
        // the parent checked below follows from the ignore list.
        m_rig.Draw(a, new Vector3(-1f, 0.8f, 0f), new Vector3(1.5f, 0.9f, 0f), new Vector3(4f, 0.8f, 0f));
        m_rig.RunSeconds(2f);

        Assert.False(target.IsEnabled);
        Assert.Equal("shin_front", car.Transform.Parent?.SceneObject.Name);
    }

    [Fact]
    public void Starting_a_fallen_ragdoll_again_pushes_its_root_body_and_a_reset_of_a_standing_one_only_enables_its_collider()
    {
        FinishTrigger target = m_rig.AddTarget(new Vector3(0f, 0f, 0f), withEnemy: true);
        m_rig.AddTarget(new Vector3(4f, 7f, 0f));
        m_rig.Begin();
        SkeletonRagdoll2D ragdoll = target.SinewRagdoll!;
        BoxCollider2D own = ragdoll.SceneObject.AddComponent<BoxCollider2D>();
        // Switched off beforehand, so that the reset visibly has something to enable.
        own.Enabled = false;

        SinewHelper.ResetRagdoll(ragdoll);
        Assert.True(own.Enabled);
        Assert.False(ragdoll.IsActive);

        // A start without any push builds the bodies. The array is kept to prove that the second
        // start reuses it.
        SinewHelper.StartRagdoll(ragdoll, Vector2.Zero);
        Rigidbody2D[] bodies = ragdoll.RigidbodyArray;
        Assert.False(own.Enabled);
        m_rig.Runtime.RunFrames(1);
        // Taken after a frame of falling, so the comparison below shows only what the push added.
        // A gain of more than 1 on x is enough, which leaves open how 30 turns into velocity.
        Vector2 before = ragdoll.RootRigidbody!.Velocity;
        SinewHelper.StartRagdoll(ragdoll, new Vector2(30f, 0f));
        Assert.Same(bodies, ragdoll.RigidbodyArray);
        Assert.True(ragdoll.RootRigidbody!.Velocity.X > before.X + 1f);
    }

    /// <summary>
    /// Reads the file directly instead of asking a rig, because it is called from the callback that
    /// configures one.
    /// </summary>
    private static SkeletonData LoadEnemy() =>
        SkeletonJson.Parse(File.ReadAllText(Path.Combine(ShotRig.ContentFolder, "characters", "enemy.json")));

    [Fact]
    public void Equipping_another_skin_replaces_every_archer_in_the_next_frame_in_the_colour_of_its_arrow()
    {
        var skins = new SceneObject("Skins").AddComponent<TesselHelpers.SkinSystem>();
        skins.m_skinTable = Resources.Get<TesselHelpers.SkinTable>(TesselHelpers.SkinTable.ContentId);
        skins.Create(GameManager.SaveDataManager);
        // The two indices select the red and the blue skin, which the name checks at the end rely
        // on.
        Car red = m_rig.AddArrow(new Vector3(-4f, -5f, 0f), finishIndex: 1, withArcher: true);
        Car blue = m_rig.AddArrow(new Vector3(-4f, 3f, 0f), finishIndex: 2, withArcher: true);
        m_rig.AddTarget(new Vector3(4f, 7f, 0f));
        m_rig.Begin();
        SceneObject before = red.CarResetter!.Skin!;

        GameManager.SaveDataManager.SetEquippedSkin(1);
        m_rig.Runtime.RunFrames(1);

        SceneObject after = red.CarResetter.Skin!;
        Assert.NotSame(before, after);
        // Destruction may be put off to a later point in the frame, so a pending one counts as
        // well.
        Assert.True(before.IsDestroyed || before.IsPendingDestroy);
        // Instances carry a "(Clone)" suffix, which has to go before the name can match the skin's
        // own object.
        Assert.Equal(skins.GetSkinData(1)!.m_object!.Name, after.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        Assert.Contains("red", red.CarResetter.SinewAnimation!.Skeleton!.Skin!.Name, StringComparison.Ordinal);
        Assert.Contains("blue", blue.CarResetter!.SinewAnimation!.Skeleton!.Skin!.Name, StringComparison.Ordinal);
        Assert.NotNull(red.CarResetter.SinewAnimation.Skeleton.FindSlot(CarResetter.m_bowSlotName)!.Attachment);
    }

    [Fact]
    public void Two_arrows_launched_in_the_same_frame_make_one_shot_sound()
    {
        Car first = m_rig.AddArrow(new Vector3(-4f, -5f, 0f));
        Car second = m_rig.AddArrow(new Vector3(-4f, 3f, 0f));
        m_rig.AddTarget(new Vector3(4f, 7f, 0f));
        m_rig.Begin();
        foreach (Car car in new[] { first, second })
        {
            Vector3 a = car.CarResetter!.ArrowPos;
            for (int i = 0; i < 4; i++)
            {
                // The paths are filled in by hand, because a drawn stroke launches on release and
                // two strokes could not end in the same frame.
                car.AddLinePosition(a + new Vector3(i, 0f, -1f));
            }
        }

        m_rig.RunSeconds(0.2f);
        // No frame may run between these two calls. The state check that follows proves that the
        // second arrow really flew, so a single sound cannot come from a failed launch.
        first.StartDriving();
        second.StartDriving();
        Assert.Equal(CarState.FollowPathForward, second.State);
        m_rig.RunSeconds(0.5f);

        // Sounds are observed through the rig's log, where each one played leaves a line.
        Assert.Single(m_rig.LogLines, line => line.Contains("sound 'shoot'", StringComparison.Ordinal));
    }
}
