/*
 * Plays a whole shot through a hanging rope and a coin, then resets the level by drawing again.
 * AddRope and AddCoin fill the shot rig's level before Begin activates it, with the rope and the
 * coin placed so that one level flight meets both. Drawing starts on the bow and thereby resets
 * the level, so the test fetches the rope through LiveRope after each drawing instead of using the
 * one AddRope returned.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Ropes;

/// <summary>Whole shots through ropes and coins: the arrow cuts, collects and flies on.</summary>
public sealed class RopeShotTests : IDisposable
{
    private readonly ShotRig m_rig = new();
    private readonly RecordingAudioManager m_audio = new SceneObject("Audio").AddComponent<RecordingAudioManager>();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void An_arrow_cuts_the_rope_it_flies_through_collects_the_coin_behind_it_and_flies_on()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));

        // A target out of the way keeps the level from being won on its first frame.
        m_rig.AddTarget(new Vector3(4f, -5f, 0f));
        // The rope hangs at x 0 from y 4 down to -1, so a flight at y 1.2 crosses it 2.8 below its
        // anchor.
        Rope2D blueprint = AddRope(new Vector3(0f, 4f, 0f));
        // The coin lies at the same height, 1.5 behind the rope, so an arrow from the left reaches
        // it after the cut.
        Collectable coin = AddCoin(new Vector3(1.5f, 1.2f, 0f));
        m_rig.Listen(CurrencyCollectedEvent.ID, CarCrashEvent.ID);
        m_rig.Begin();

        Vector3 bow = car.CarResetter!.ArrowPos;
        m_rig.Draw(bow, new Vector3(-2f, 1f, 0f), new Vector3(-1f, 1.2f, 0f), new Vector3(0f, 1.2f, 0f), new Vector3(1f, 1.2f, 0f), new Vector3(2f, 1.2f, 0f), new Vector3(3f, 1.2f, 0f));
        m_rig.RunSeconds(1.5f);

        // Touching the bow reset the level, which made a fresh copy of the rope; that copy was flown through.
        Rope2D rope = LiveRope();
        Assert.NotSame(blueprint, rope);
        int cut = rope.LinkBodies.Count(link => link.GetComponent<RopePart>()!.IsCut);
        // The arrow has some height and may touch a neighbour of the link it meets, so the number
        // is left open between 1 and 3, but each cut must have made one sound.
        Assert.InRange(cut, 1, 3);
        Assert.Equal(cut, m_audio.Played.Count(s => s == "rope_cut"));
        Assert.NotEqual(CarState.Crash, car.State);
        Assert.Empty(m_rig.Listener.Of<CarCrashEvent>());
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Single(m_rig.Listener.Of<CurrencyCollectedEvent>());
        Assert.Equal(1, m_rig.LevelManager.GetCollectedCurrency((int)CurrencyType.Coin, false));

        // Drawing again resets the level: a whole rope, the coin back, nothing collected.
        m_rig.Draw(bow, new Vector3(-3f, -1f, 0f), new Vector3(-2.5f, -1.5f, 0f));
        m_rig.Runtime.RunFrames(2);
        Rope2D fresh = LiveRope();
        Assert.NotSame(rope, fresh);
        Assert.All(fresh.LinkBodies, link => Assert.False(link.GetComponent<RopePart>()!.IsCut));
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Equal(0, m_rig.LevelManager.GetCollectedCurrency((int)CurrencyType.Coin, false));
    }

    private Rope2D LiveRope()
    {
        var ropes = new List<Rope2D>();
        m_rig.LevelManager.BrokenRopeHolder!.SceneObject.GetComponentsInChildren(ropes);
        return Assert.Single(ropes);
    }

    private Rope2D AddRope(Vector3 anchor)
    {
        var holder = new SceneObject("Rope");
        holder.Transform.SetParent(m_rig.Level.Transform);
        holder.Transform.Position = anchor;
        holder.AddComponent<RopeHolder>();
        var crate = new SceneObject("Crate") { Tag = GameConstants.ObstacleTag };
        crate.Transform.SetParent(holder.Transform, worldPositionStays: false);
        // A crate 5.5 below the anchor, with its load anchor 0.5 above its centre, leaves a gap of
        // 5. That is the rope's full length, so it starts taut, and 10 links make 0.5 each.
        crate.Transform.LocalPosition = new Vector3(0f, -5.5f, 0f);
        Rigidbody2D load = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        crate.AddComponent<Obstacle>();
        var line = new SceneObject("Line") { Layer = 0 };
        line.Transform.SetParent(holder.Transform, worldPositionStays: false);
        Rope2D rope = line.AddComponent<Rope2D>();
        rope.StartAnchor = holder.Transform;
        rope.Length = 5f;
        rope.LinkCount = 10;
        rope.Width = 0.1f;
        rope.Load = load;
        rope.LoadAnchor = new Vector2(0f, 0.5f);
        line.AddComponent<RopeLinkSetup>();
        return rope;
    }

    private Collectable AddCoin(Vector3 position)
    {
        var obj = new SceneObject("Coin") { Tag = GameConstants.CoinTag };
        obj.Transform.SetParent(m_rig.Level.Transform);
        obj.Transform.Position = position;
        // As a trigger, the coin reports the arrow without stopping it.
        obj.AddComponent<CircleCollider2D>().IsTrigger = true;
        Collectable coin = obj.AddComponent<Collectable>();
        coin.m_currencyType = CurrencyType.Coin;
        return coin;
    }
}
