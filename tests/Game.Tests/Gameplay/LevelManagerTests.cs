/*
 * Checks how the level manager counts pickups, decides a win, pays out, answers resets and shows
 * feedback. Most tests place targets and arrows, call Begin, then queue events or call ReachFinish
 * directly, so no arrow has to be flown. Queued events take effect only when frames run, which is
 * why RunFrames stands between a cause and its check. Popups and crash particles are observed
 * through the number of pooled objects in use.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Haptics;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>Counting, winning, paying, resets and the kill feedback queue of the level manager.</summary>
public sealed class LevelManagerTests : IDisposable
{
    private ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Swaps the rig for one with changed game data. Call it before anything is added or listened
    /// to, since all of that belongs to the rig being disposed.
    /// </summary>
    private void UseRig(Action<GameManagerData> configure)
    {
        m_rig.Dispose();
        m_rig = new ShotRig(configure);
    }

    /// <summary>
    /// Asserts that the event was accepted, so a refused one fails here and not in a later, less
    /// clear check.
    /// </summary>
    private static void Queue(BaseEvent e) => Assert.True(EventManager.QueueEvent(e));

    [Fact]
    public void A_level_without_targets_is_won_on_its_first_frame_and_pays_the_fixed_coins_once()
    {
        // Listening has to start before Begin, because the win comes on the first frame.
        m_rig.Listen(LevelFinishConditionDoneEvent.ID, LevelPostStartEvent.ID);
        long before = GameManager.SaveDataManager.GetCoins();
        m_rig.Begin();
        // The extra frames would expose a second win event or a second payment. The 50 added below
        // is the fixed amount.
        m_rig.Runtime.RunFrames(5);

        Assert.True(m_rig.LevelManager.FinishConditionDone);
        Assert.Single(m_rig.Listener.Of<LevelFinishConditionDoneEvent>());
        Assert.Single(m_rig.Listener.Of<LevelPostStartEvent>());
        Assert.Equal(before + 50, GameManager.SaveDataManager.GetCoins());
    }

    [Fact]
    public void Collected_coins_are_paid_times_the_bonus_multiplier_plus_the_fixed_coins_and_a_reset_before_clears_them()
    {
        FinishTrigger target = m_rig.AddTarget(new Vector3(4f, 0f, 0f));
        m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.Begin();
        // The count starts at -1, so the first reset brings it to 0.
        Assert.Equal(-1, m_rig.LevelManager.FailCount);

        // The coin is queued ahead of the reset, so it is counted first and then cleared.
        Queue(new CurrencyCollectedEvent((int)CurrencyType.Coin, 1));
        Queue(new ResetLevelEvent(false));
        m_rig.Runtime.RunFrames(2);
        Assert.Equal(0, m_rig.LevelManager.GetCollectedCurrency((int)CurrencyType.Coin, false));
        Assert.Equal(0, m_rig.LevelManager.FailCount);

        for (int i = 0; i < 3; i++)
        {
            Queue(new CurrencyCollectedEvent((int)CurrencyType.Coin, 1));
        }

        Queue(new CurrencyCollectedEvent((int)CurrencyType.Key, 1));
        Queue(new CurrencyCollectedEvent((int)CurrencyType.Key, 1));
        m_rig.LevelManager.BonusCoinsMultiplier = 2;
        m_rig.Runtime.RunFrames(2);
        // The balances are read after the pickups were handled and before the win, so the
        // differences below are the payout alone.
        long coins = GameManager.SaveDataManager.GetCoins();
        long keys = GameManager.SaveDataManager.GetCurrency((int)CurrencyType.Key);

        // Reaching the only target wins the level and sets off the payment.
        target.ReachFinish(Vector2.Zero, null);
        m_rig.Runtime.RunFrames(2);

        Assert.True(m_rig.LevelManager.FinishConditionDone);
        // 3 coins times 2, plus the fixed 50.
        Assert.Equal(coins + 56, GameManager.SaveDataManager.GetCoins());
        Assert.Equal(keys + 2, GameManager.SaveDataManager.GetCurrency((int)CurrencyType.Key));
        Assert.Equal(56, m_rig.LevelManager.GetCollectedCurrency((int)CurrencyType.Coin, true));
        // With true, the fixed 50 is included for keys as well: 2 + 50 = 52, although the saved
        // keys rise by only 2. The multiplier does not touch keys.
        Assert.Equal(52, m_rig.LevelManager.GetCollectedCurrency((int)CurrencyType.Key, true));
    }

    /// <summary>
    /// The first target reached makes no combo; the second and third make one each. Two combo
    /// objects therefore give two popups, and a single one caps them at one.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Three_targets_of_one_colour_reached_in_a_row_show_combo_popups_while_combo_objects_exist(int comboObjects, int popups)
    {
        UseRig(data => data.m_comboObjects = [.. Enumerable.Repeat(string.Empty, comboObjects)]);
        FinishTrigger[] targets = [.. Enumerable.Range(0, 3).Select(i => m_rig.AddTarget(new Vector3(-3f + (3f * i), 4f, 0f)))];
        // Has another carIndex and is never reached, so the level stays open while the popups
        // play.
        m_rig.AddTarget(new Vector3(4f, -6f, 0f), carIndex: 2);
        m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.Begin();

        foreach (FinishTrigger target in targets)
        {
            target.ReachFinish(Vector2.Zero, null);
        }

        // Popups come up with a delay and later go back to their pool, so the peak over 200 frames
        // is kept. For an expected 2, both must be in use at the same time.
        int shown = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            m_rig.Runtime.RunFrames(1);
            shown = Math.Max(shown, m_rig.Game.m_comboObjectPools.Sum(ShotRig.InUse));
        }

        Assert.Equal(popups, shown);
    }

    [Fact]
    public void Popups_queued_together_appear_one_by_one_at_least_the_feedback_delay_apart()
    {
        FinishTrigger first = m_rig.AddTarget(new Vector3(-3f, 4f, 0f));
        FinishTrigger second = m_rig.AddTarget(new Vector3(0f, 4f, 0f));
        m_rig.AddTarget(new Vector3(3f, 4f, 0f));
        m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.Begin();

        // No frame runs between these four calls. Two headshots and the combo of the second target
        // make three popups waiting together.
        m_rig.LevelManager.OnHeadshotTriggered(new Vector3(1f, 2f, 0f));
        m_rig.LevelManager.OnHeadshotTriggered(new Vector3(1f, 2f, 0f));
        first.ReachFinish(Vector2.Zero, null);
        second.ReachFinish(Vector2.Zero, null);

        var appeared = new List<float>();
        int previous = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            m_rig.Runtime.RunFrames(1);
            int now = ShotRig.InUse(m_rig.Game.m_headshotObjectPool) + m_rig.Game.m_comboObjectPools.Sum(ShotRig.InUse);
            // A rise counts once however large it is, so two popups in one frame would leave only
            // two entries and fail the count of 3.
            if (now > previous)
            {
                appeared.Add(Time.ScaledTime);
            }

            // Follows falls too, so a popup that appears after an earlier one has returned to its
            // pool is still noticed.
            previous = now;
        }

        Assert.Equal(3, appeared.Count);
        for (int i = 1; i < appeared.Count; i++)
        {
            Assert.True(appeared[i] - appeared[i - 1] > m_rig.Data.m_killFeedbackDelay, $"popups at {string.Join(", ", appeared)}");
        }
    }

    [Fact]
    public void A_crash_shows_a_pooled_particle_with_a_haptic_and_a_crash_with_the_pool_used_up_shows_and_plays_nothing()
    {
        // Gives crashes a haptic type that the local function below can pick out from the other
        // pulses.
        UseRig(data => data.m_vibrationSettings.arrowCrashHapticType = 7);
        m_rig.AddTarget(new Vector3(4f, 0f, 0f));
        m_rig.Begin();
        int Crashes() => Haptics.LastPulses.Count(p => p.Type == 7);

        Queue(new CarCrashEvent(null, null, new Vector3(1f, 2f, 0f)));
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(1, ShotRig.InUse(m_rig.Game.m_crashParticleObjectPool));
        Assert.Equal(1, Crashes());

        // The first particle is still in use and the pool has no other. The count staying at 1
        // shows that the haptic depends on getting a particle.
        Queue(new CarCrashEvent(null, null, Vector3.Zero));
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(1, Crashes());
    }

    [Fact]
    public void Every_reset_replaces_the_played_rope_copies_with_fresh_copies_of_the_untouched_blueprint()
    {
        var holder = new SceneObject("Rope");
        holder.Transform.SetParent(m_rig.Level.Transform);
        holder.Transform.Position = new Vector3(1f, 2f, 0f);
        holder.AddComponent<RopeHolder>();
        var link = new SceneObject("Link") { Tag = GameConstants.RopeTag };
        link.Transform.SetParent(holder.Transform, worldPositionStays: false);
        link.AddComponent<Fletch.Engine.Physics.BoxCollider2D>();
        link.AddComponent<RopePart>();
        m_rig.AddTarget(new Vector3(4f, -6f, 0f));
        m_rig.Begin();

        // Begin switches the placed rope off and keeps it as the blueprint. The rope in play is a
        // copy below BrokenRopeHolder.
        Assert.False(holder.ActiveSelf);
        Transform broken = m_rig.LevelManager.BrokenRopeHolder!;
        Assert.Same(m_rig.LevelManager.Transform, broken.Parent);
        RopePart played = Assert.Single(Parts(broken));
        // The copied link hangs below a copy of its holder, which must stand where the blueprint
        // stood.
        Assert.Equal(new Vector3(1f, 2f, 0f), played.Transform.Parent!.Position);

        for (int reset = 0; reset < 2; reset++)
        {
            played.Cut();
            Assert.True(played.IsCut);
            // The first round sends a plain reset and the second a full undo; both must replace
            // the cut rope.
            Queue(new ResetLevelEvent(reset == 1));
            m_rig.Runtime.RunFrames(2);

            RopePart fresh = Assert.Single(Parts(broken));
            Assert.NotSame(played, fresh);
            Assert.False(fresh.IsCut);
            Assert.True(played.IsDestroyed);
            played = fresh;
        }

        // The blueprint is inactive, so the search has to include inactive objects to find its
        // link.
        Assert.False(holder.GetComponentInChildren<RopePart>(includeInactive: true)!.IsCut);
    }

    [Fact]
    public void A_bought_hint_grows_from_its_start_to_its_end_over_the_hint_duration_at_the_hint_depth()
    {
        m_rig.Dispose();
        m_rig = new ShotRig(data => data.m_hintAppearDuration = 2f);
        // The hint line has ten points one unit apart, and the reference finds the hint by its
        // name. The target far off at (50, 50) is needed because a level without targets is won on
        // its first frame.
        Template level = Template.FromJson("""
            {
              "name": "HintLevel",
              "components": [ { "type": "LevelManager", "m_hintObject": { "ref": "Hint" } } ],
              "children": [
                { "name": "Hint", "children": [
                  { "name": "Path", "components": [ { "type": "LineRenderer",
                    "_positions": [ [0, 0, 0], [1, 0, 0], [2, 0, 0], [3, 0, 0], [4, 0, 0], [5, 0, 0], [6, 0, 0], [7, 0, 0], [8, 0, 0], [9, 0, 0] ] } ] }
                ] },
                { "name": "Target", "components": [ { "type": "BoxCollider2D", "IsTrigger": true }, { "type": "FinishTrigger" } ], "transform": { "position": [50, 50, 0] } }
              ]
            }
            """);
        SceneObject instance = level.Instantiate();
        // The level is handed to the game by hand, in place of the rig's own level that Begin
        // would start.
        m_rig.Game.CurrentSceneTemplate = instance;
        m_rig.Runtime.RunFrames(2);
        LevelManager manager = instance.GetComponent<LevelManager>()!;
        SceneObject hint = instance.Transform.Find("Hint")!.SceneObject;
        Fletch.Engine.Rendering.LineRenderer line = hint.GetComponentInChildren<Fletch.Engine.Rendering.LineRenderer>(includeInactive: true)!;
        Assert.False(hint.ActiveSelf);
        // Until the hint is shown, its line is emptied and its object hidden.
        Assert.Equal(0, line.PositionCount);

        manager.ShowHint();
        Assert.True(hint.ActiveSelf);
        m_rig.RunSeconds(1f);
        // One of the two seconds has passed, so about half of the ten points are shown. The range
        // leaves room for frame steps.
        Assert.InRange(line.PositionCount, 4, 6);
        Assert.Equal(m_rig.Data.m_hintZPos, line.GetPosition(0).Z);

        m_rig.RunSeconds(1.5f);
        Assert.Equal(10, line.PositionCount);
        // After 2.5 seconds the line is complete. x still comes from the template, while the depth
        // of 0 has been replaced by the hint depth.
        Assert.Equal(new Vector3(9f, 0f, m_rig.Data.m_hintZPos), line.GetPosition(9));
    }

    private static List<RopePart> Parts(Transform broken)
    {
        List<RopePart> parts = [];
        broken.SceneObject.GetComponentsInChildren(parts);
        // Leaves out parts on their way to being destroyed, which can still hang in the hierarchy
        // after a reset, and inactive ones, so only the rope in play is returned.
        return [.. parts.Where(p => !p.IsPendingDestroy && !p.SceneObject.IsPendingDestroy && p.SceneObject.ActiveInHierarchy)];
    }
}
