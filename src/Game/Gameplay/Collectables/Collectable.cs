using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// A coin or key of a level (tagged "Coin" or "Key"), picked up by any arrow flying through its trigger. It vanishes,
/// spawns its pick-up effect and reports the pick-up on the bus; every level reset brings it back.
/// </summary>
public sealed class Collectable : Component, IEventListener
{
    public CurrencyType m_currencyType;

    /// <summary>Pick-up effect, optional.</summary>
    public Template? m_objectToSpawnOnCollected;

    private bool m_registered;

    public CurrencyType CurrencyType => m_currencyType;

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id == ResetLevelEvent.ID)
        {
            SceneObject.SetActive(true);
        }
    }

    protected override void OnStarted()
    {
        // Kept while the object is inactive (collected), so that the reset can bring it back.
        EventManager.AddListener(this, ResetLevelEvent.ID);
        m_registered = true;
    }

    protected override void OnDestruction()
    {
        if (m_registered)
        {
            EventManager.RemoveListener(this, ResetLevelEvent.ID);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(GameConstants.CarTag) || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Collect();
    }

    /// <summary>Picks the collectable up: hides it, spawns the effect, plays the pick-up pulse and queues <see cref="CurrencyCollectedEvent"/>.</summary>
    public void Collect()
    {
        SceneObject.SetActive(false);
        if (m_objectToSpawnOnCollected is { } effect)
        {
            effect.Instantiate(Transform.Position, Quaternion.Identity, GameManager.CurrentSceneTemplateTransform);
        }

        if (GameManager.Instance is { m_data: { } data })
        {
            GameplayFeedback.PlayHaptic(data.m_vibrationSettings.coinCollectHapticType);
        }

        EventManager.QueueEvent(new CurrencyCollectedEvent((int)m_currencyType, 1));
    }
}
