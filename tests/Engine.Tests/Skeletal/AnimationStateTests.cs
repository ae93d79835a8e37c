/*
 * Checks how an animation state moves time along a track and writes the result into a skeleton:
 * looping, one-shot end, cross-fades, queued entries and the reuse of ended entries. Each test
 * sets animations on track 0, moves time with Advance and then reads bones, slots or the track
 * entry. The default mix is 0, so a change is immediate unless the data gives that pair of
 * animations its own mix time or the test sets one.
 */
using Fletch.Engine.Skeletal;

namespace Fletch.Engine.Tests.Skeletal;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = TestFigure.Load();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;

    public AnimationStateTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data) { DefaultMix = 0f };
    }

    private void Advance(float seconds)
    {
        // Update has to come first, since Apply poses the skeleton at the time Update has reached.
        // World transforms come last because they are worked out from the local values Apply
        // wrote.
        _state.Update(seconds);
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    /// <summary>
    /// The torso's setup rotation is 90 degrees, so this is what the animation adds to it and reads
    /// 0 in the setup pose.
    /// </summary>
    private float TorsoOffset => _skeleton.FindBone("torso")!.Rotation - 90f;

    [Fact]
    public void A_looping_animation_interpolates_its_keys_and_wraps_with_a_completion_each_loop()
    {
        var completions = 0;
        var entry = _state.SetAnimation(0, "idle", loop: true)!;
        entry.Complete += _ => completions++;

        Advance(0.25f);
        Assert.Equal(2.5f, TorsoOffset, 3);
        Advance(0.25f);
        Assert.Equal(5f, TorsoOffset, 3);
        Assert.Equal(-0.05f, _skeleton.FindBone("hip")!.Y - 0.9f, 3);
        // Total time is now 1.25 s. The loop is 1 s long, so the pose is that of 0.25 s again, 2.5
        // degrees, with one completion behind it.
        Advance(0.75f);
        Assert.Equal(2.5f, TorsoOffset, 3);
        Assert.Equal(1, completions);
        Advance(1f);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_one_shot_animation_holds_its_last_frame_and_completes_once()
    {
        var completions = new List<string>();
        _state.Complete += e => completions.Add(e.Animation.Name);
        var entry = _state.SetAnimation(0, "wave", loop: false)!;
        Advance(0.3f);
        Advance(0.3f);
        // Runs far past the end in a third step, to show that the last frame is held and no second
        // completion is raised.
        Advance(1f);

        Assert.True(entry.IsComplete);
        Assert.Equal(["wave"], completions);
        var arm = _skeleton.FindBone("arm_right")!;
        // The arm's setup angle is -150 and the last key adds 90, which gives -60.
        Assert.Equal(-150f + 90f, arm.Rotation, 3);
        Assert.Equal(1.2f, _skeleton.FindBone("head")!.ScaleX, 3);
    }

    [Fact]
    public void Attachment_keys_switch_the_slot_when_passed_and_leave_code_changes_alone_in_between()
    {
        var hat = _skeleton.FindSlot("hat")!;
        _state.SetAnimation(0, "wave", loop: false);
        Advance(0.1f);
        Assert.Equal("hat", hat.Attachment!.Name);

        _skeleton.SetAttachment("hat", "crown");
        // No hat key lies between 0.1 s and 0.15 s, so Apply must leave the crown set by code
        // alone.
        Advance(0.05f);
        Assert.Equal("crown", hat.Attachment!.Name);

        // At 0.3 s a key that empties the slot has been passed, and by 0.5 s another one that puts
        // on the crown.
        Advance(0.15f);
        Assert.Null(hat.Attachment);
        Advance(0.2f);
        Assert.Equal("crown", hat.Attachment!.Name);
    }

    [Fact]
    public void Setting_another_animation_cross_fades_over_the_pair_mix()
    {
        _state.SetAnimation(0, "idle", loop: true);
        Advance(0.5f);
        Assert.Equal(5f, TorsoOffset, 3);

        var entry = _state.SetAnimation(0, "wave", loop: false)!;
        // The data's mix time for idle to wave wins over the default mix of 0.
        Assert.Equal(0.2f, entry.MixDuration, 3);
        Assert.NotNull(entry.MixingFrom);

        // Half way through the mix the torso (animated only by idle) is half way back to its setup angle.
        Advance(0.1f);
        Assert.InRange(TorsoOffset, 1.5f, 3.5f);
        // 0.25 s in total exceeds the 0.2 s mix, so the old entry is let go and its share of the
        // torso angle is gone.
        Advance(0.15f);
        Assert.Null(entry.MixingFrom);
        Assert.Equal(0f, TorsoOffset, 3);
    }

    [Fact]
    public void The_empty_animation_fades_the_track_back_to_the_setup_pose()
    {
        _state.SetAnimation(0, "wave", loop: false);
        Advance(0.5f);
        var arm = _skeleton.FindBone("arm_right")!;
        Assert.Equal(-60f, arm.Rotation, 3);

        var ended = new List<string>();
        _state.End += e => ended.Add(e.Animation.Name);
        _state.SetEmptyAnimation(0, 0.5f);
        Advance(0.25f);
        // Half of the 0.5 s fade has passed: half way from -60 to -150 is -105.
        Assert.Equal(-105f, arm.Rotation, 1);
        Advance(0.3f);
        Assert.Equal(-150f, arm.Rotation, 3);
        Assert.Equal(["wave"], ended);
    }

    [Fact]
    public void Time_scales_multiply_and_queued_animations_follow_a_finished_one()
    {
        _state.TimeScale = 2f;
        var wave = _state.SetAnimation(0, "wave", loop: false)!;
        wave.TimeScale = 0.5f;
        // The state's scale of 2 and the entry's 0.5 cancel out, so track time advances by the
        // plain 0.25 s.
        Advance(0.25f);
        Assert.Equal(0.25f, wave.TrackTime, 4);

        var idle = _state.AddAnimation(0, "idle", loop: true, delay: 0f)!;
        // A delay of 0 means "after the current animation", and is replaced by the length of wave,
        // 0.5 s.
        Assert.Equal(0.5f, idle.Delay, 4);
        Advance(0.3f);
        Assert.Same(idle, _state.GetCurrent(0));
        // Wave reached 0.25 + 0.3 = 0.55 s, which is 0.05 past the delay. Idle starts with that
        // remainder, so no time is lost at the change.
        Assert.Equal(0.05f, idle.TrackTime, 3);
    }

    [Fact]
    public void Unknown_animations_are_refused_without_touching_the_track()
    {
        _state.SetAnimation(0, "idle", loop: true);
        Assert.Null(_state.SetAnimation(0, "fly", loop: true));
        Assert.Equal("idle", _state.GetCurrent(0)!.Animation.Name);
        _state.ClearTracks();
        Assert.Null(_state.GetCurrent(0));
    }

    [Fact]
    public void An_ended_entry_is_reused_for_the_next_animation_as_new_without_its_old_handlers()
    {
        var oldCompletions = 0;
        var wave = _state.SetAnimation(0, "wave", loop: false)!;
        // These values differ from the defaults on purpose, so anything that survives the reuse
        // shows up in the comparison below.
        wave.TimeScale = 0.5f;
        wave.Alpha = 0.3f;
        wave.Complete += _ => oldCompletions++;
        Advance(0.2f);

        // No mix (DefaultMix 0): idle replaces wave at once, so wave ends and goes back to the pool.
        var idle = _state.SetAnimation(0, "idle", loop: true)!;
        Assert.NotSame(wave, idle);
        var again = _state.SetAnimation(0, "wave", loop: false)!;
        Assert.Same(wave, again);
        Assert.Equal(("wave", 0f, 1f, 1f, false), (again.Animation.Name, again.TrackTime, again.TimeScale, again.Alpha, again.Loop));

        // The new use poses from its start and completes once, without the handler of its earlier use.
        var completions = 0;
        again.Complete += _ => completions++;
        // With the old time scale of 0.5 the entry would only have reached 0.25 s here and the arm
        // would not yet be at -60.
        Advance(0.5f);
        Assert.Equal(-60f, _skeleton.FindBone("arm_right")!.Rotation, 3);
        Advance(1f);
        Assert.Equal((1, 0), (completions, oldCompletions));

        // Entries still playing or fading out are never handed out twice.
        _state.DefaultMix = 0.2f;
        var first = _state.SetAnimation(0, "idle", loop: true)!;
        var second = _state.SetAnimation(0, "wave", loop: false)!;
        Assert.Same(first, second.MixingFrom);
        Assert.Same(second, _state.GetCurrent(0));
        Assert.NotSame(again, first);
        Assert.Distinct([first, second, again]);
    }
}
