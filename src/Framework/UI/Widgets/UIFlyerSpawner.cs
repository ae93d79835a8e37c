using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Spawns flying icons (coins, keys) in bursts: each queued flight spreads <see cref="UIFlyerSpawnerData.numSpawnBursts"/>
/// bursts over its duration, at most one per frame, with the burst size read from the flight's curve. Flights queued
/// with <see cref="Spawn"/> play one after another. Runs on unscaled time.
/// </summary>
public class UIFlyerSpawner : Component
{
    /// <summary>Parent of the icons (designer setting).</summary>
    public Transform? m_flyerParent;

    private readonly List<UIMoveToTarget> m_flyers = [];

    private readonly Queue<UIFlyerSpawnerData> m_spawnQueue = new();

    private readonly Timer m_timer = new();

    private UIFlyerSpawnerData? m_currentData;

    private float m_lastProgress;

    private float m_tc;

    /// <summary>True while any icon made here still exists.</summary>
    public bool FlyersActive
    {
        get
        {
            foreach (UIMoveToTarget flyer in m_flyers)
            {
                if (IsAlive(flyer))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Icons made here that still exist or were removed this frame.</summary>
    public IReadOnlyList<UIMoveToTarget> Flyers => m_flyers;

    /// <summary>Queues a copy of <paramref name="data"/>.</summary>
    public void Spawn(UIFlyerSpawnerData data) => m_spawnQueue.Enqueue(data.Copy());

    protected override void OnFrame()
    {
        if (m_currentData is null && m_spawnQueue.Count > 0)
        {
            m_currentData = m_spawnQueue.Dequeue();
            m_timer.Start(m_currentData.duration);
            m_lastProgress = 0f;
            m_tc = 0f;
        }

        if (m_currentData is { } data)
        {
            m_timer.UpdateUnscaled();
            float progress = m_timer.Progress;
            m_tc += progress - m_lastProgress;
            float burstShare = 1f / Math.Max(1, data.numSpawnBursts);
            if (m_tc > burstShare)
            {
                int count = data.spawnCurve is null ? 1 : (int)data.spawnCurve.Evaluate(progress);
                for (int i = 0; i < count; i++)
                {
                    SpawnFlyer(data);
                }

                m_tc -= burstShare;
            }

            if (m_timer.Elapsed)
            {
                m_timer.Stop();
                m_currentData = null;
            }

            m_lastProgress = progress;
        }

        for (int i = m_flyers.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(m_flyers[i]))
            {
                m_flyers.RemoveAt(i);
            }
        }
    }

    private void SpawnFlyer(UIFlyerSpawnerData data)
    {
        if (data.flyerTemplate is null || data.startTransform is null || !IsAlive(data.startTransform) || data.endTransform is null)
        {
            return;
        }

        float angle = GameRandom.Range(0f, 360f) * Mathf.Deg2Rad;
        float length = GameRandom.Range(0f, data.radius) * CanvasScale.Of(data.startTransform);
        Vector3 offset = new(MathF.Cos(angle) * length, MathF.Sin(angle) * length, 0f);
        SceneObject icon = data.flyerTemplate.Instantiate(data.startTransform.Position + offset, data.startTransform.Rotation, m_flyerParent);
        if (icon.GetComponent<UIMoveToTarget>() is not { } flyer)
        {
            Log.Warning($"{nameof(UIFlyerSpawner)} on '{SceneObject.Name}': template '{data.flyerTemplate.Id}' has no {nameof(UIMoveToTarget)}");
            Destroy(icon);
            return;
        }

        flyer.Create(data.endTransform);
        if (data.sprite is not null && (icon.GetComponent<Image>() ?? icon.GetComponentInChildren<Image>(includeInactive: true)) is { } image)
        {
            image.Sprite = data.sprite;
        }

        m_flyers.Add(flyer);
    }
}
