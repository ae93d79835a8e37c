/*
 * Flies arrows through coins and keys in a WorldRig and checks the events, effect, haptic, sound
 * and level counts that follow. AddCollectable builds a pickup as a trigger, Fly takes an arrow to
 * a point, and RunFrames lets queued events reach their listeners. Listen has to come before the
 * flight whose events are counted. A collected pickup is only deactivated, which is why a reset
 * can bring it back.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Haptics;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Collectables;

public sealed class CollectableTests : IDisposable
{
    private readonly WorldRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Theory]
    [InlineData(CurrencyType.Coin, GameConstants.CoinTag, "coin_collected")]
    [InlineData(CurrencyType.Key, GameConstants.KeyTag, "key_collected")]
    public void The_first_arrow_through_collects_it_once(CurrencyType type, string tag, string sound)
    {
        // A bare object is effect enough: its name is all that the search among the level's
        // children needs.
        Collectable collectable = AddCollectable(new Vector2(0f, 0f), type, tag, Template.FromJson("""{ "name": "Sparkle" }"""));
        Car first = m_rig.AddCar(new Vector2(-4f, 0f), 1);
        Car second = m_rig.AddCar(new Vector2(-4f, 2f), 2);
        m_rig.Listen(CurrencyCollectedEvent.ID);
        m_rig.RunFrames(1);

        m_rig.Fly(first, Vector2.Zero);
        // Passes through nearly the same spot with another arrow, so a pickup that was still live
        // would be collected a second time.
        m_rig.Fly(second, new Vector2(0f, 0.05f));
        m_rig.RunFrames(1);

        Assert.False(collectable.SceneObject.ActiveSelf);
        CurrencyCollectedEvent collected = Assert.Single(m_rig.Listener.Of<CurrencyCollectedEvent>());
        Assert.Equal((int)type, collected.type);
        Assert.Equal(1, collected.value);
        // Matched by prefix, as a spawned copy can have a suffix after the template's name.
        Assert.Single(Children(m_rig.Level.Transform), t => t.SceneObject.Name.StartsWith("Sparkle", StringComparison.Ordinal));
        Assert.Equal(m_rig.Data.m_vibrationSettings.coinCollectHapticType, Assert.Single(Haptics.LastPulses).Type);
        Assert.Equal([sound], m_rig.Sounds);
    }

    [Fact]
    public void A_reset_brings_collected_ones_back_and_they_can_be_collected_again()
    {
        Collectable coin = AddCollectable(Vector2.Zero, CurrencyType.Coin, GameConstants.CoinTag, null);
        Car arrow = m_rig.AddCar(new Vector2(-4f, 0f), 1);
        m_rig.Listen(CurrencyCollectedEvent.ID);
        m_rig.RunFrames(1);
        m_rig.Fly(arrow, Vector2.Zero);
        // Moves the arrow out of the coin, so that the flight after the reset enters the trigger
        // afresh.
        m_rig.Fly(arrow, new Vector2(4f, 0f));

        EventManager.QueueEvent(new ResetLevelEvent(true));
        m_rig.RunFrames(1);
        Assert.True(coin.SceneObject.ActiveSelf);

        m_rig.Fly(arrow, Vector2.Zero);
        m_rig.RunFrames(1);
        Assert.False(coin.SceneObject.ActiveSelf);
        // The listener keeps its record across the reset, so two flights make two events.
        Assert.Equal(2, m_rig.Listener.Of<CurrencyCollectedEvent>().Count());
    }

    [Fact]
    public void The_level_counts_them_and_an_undo_clears_the_attempts_tally()
    {
        AddCollectable(new Vector2(0f, 0f), CurrencyType.Coin, GameConstants.CoinTag, null);
        AddCollectable(new Vector2(0f, 2f), CurrencyType.Coin, GameConstants.CoinTag, null);
        Collectable key = AddCollectable(new Vector2(0f, 4f), CurrencyType.Key, GameConstants.KeyTag, null);
        Car arrow = m_rig.AddCar(new Vector2(-4f, 0f), 1);
        // Added once the three pickups are in place, so that they are there to be counted.
        LevelManager level = m_rig.Level.AddComponent<LevelManager>();
        m_rig.RunFrames(2);
        Assert.Equal(2, level.TotalCoinsInLevel);
        Assert.Equal(1, level.TotalKeysInLevel);

        m_rig.Fly(arrow, Vector2.Zero);
        // The flights go to the first coin and the key. The coin at (0, 2) stays, so the tally is
        // 1 coin out of 2 and 1 key out of 1.
        m_rig.Fly(arrow, new Vector2(0f, 4f));
        m_rig.RunFrames(1);
        Assert.Equal(1, level.GetCollectedCurrency((int)CurrencyType.Coin, false));
        Assert.Equal(1, level.GetCollectedCurrency((int)CurrencyType.Key, false));
        Assert.False(key.SceneObject.ActiveSelf);

        EventManager.QueueEvent(new ResetLevelEvent(true));
        m_rig.RunFrames(1);
        Assert.Equal(0, level.GetCollectedCurrency((int)CurrencyType.Coin, false));
        Assert.True(key.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_arrows_collect()
    {
        Collectable coin = AddCollectable(Vector2.Zero, CurrencyType.Coin, GameConstants.CoinTag, null);
        // The obstacle falls from 3 units above the coin. A resting one would never touch the coin
        // and the test would prove nothing.
        m_rig.AddObstacle(new Vector2(0f, 3f), gravityScale: 1f);
        m_rig.RunSeconds(1f);

        Assert.True(coin.SceneObject.ActiveSelf);
    }

    private Collectable AddCollectable(Vector2 position, CurrencyType type, string tag, Template? effect)
    {
        SceneObject obj = m_rig.Add("Collectable", position, tag);
        // The object stays inactive until its fields are set, so code that runs on activation
        // finds the currency type and effect filled in. A null effect leaves nothing to spawn.
        obj.SetActive(false);
        obj.AddComponent<CircleCollider2D>().IsTrigger = true;
        Collectable collectable = obj.AddComponent<Collectable>();
        collectable.m_currencyType = type;
        collectable.m_objectToSpawnOnCollected = effect;
        obj.SetActive(true);
        return collectable;
    }

    private static IEnumerable<Transform> Children(Transform parent)
    {
        // Walks the direct children lazily and reads ChildCount at each step, so the hierarchy
        // must not change during the enumeration.
        for (int i = 0; i < parent.ChildCount; i++)
        {
            yield return parent.GetChild(i);
        }
    }
}
