using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Shakes a camera: every <see cref="CameraScreenShakeParams.shakeDeltaTime"/> seconds it draws a new random offset,
/// each smaller than the last (amount, amount/2, amount/3, …), and moves the camera half-way towards it every frame
/// for <see cref="CameraScreenShakeParams.duration"/> seconds. Its owner calls <see cref="UpdateManually"/> once per
/// frame and brings the camera back with its own smoothing afterwards. Runs in unscaled time.
/// </summary>
public sealed class CameraScreenShake : Component
{
    /// <summary>Whether a new shake may restart a running one.</summary>
    public bool m_allowCurrentShakeOverwrite;

    private Transform? m_transform;
    private int m_counter;
    private float m_timeSpent = float.MaxValue;
    private readonly Timer m_deltaTimer = new();
    private Vector2 m_offset;
    private CameraScreenShakeParams m_params = new();

    public bool IsShaking => m_timeSpent < m_params.duration;

    /// <summary>Offset drawn last.</summary>
    public Vector2 Offset => m_offset;

    /// <summary>Number of offsets drawn in the current shake.</summary>
    public int Counter => m_counter;

    public CameraScreenShakeParams Params => m_params;

    protected override void OnCreated() => m_transform = Transform;

    /// <summary>Starts a shake; ignored for a zero duration, or while shaking unless overwriting is allowed.</summary>
    public void StartShake(CameraScreenShakeParams shakeParams)
    {
        if (shakeParams.duration <= 0f || (IsShaking && !m_allowCurrentShakeOverwrite))
        {
            return;
        }

        m_params = shakeParams;
        m_counter = 0;
        m_timeSpent = 0f;

        // Elapses on the next update, which draws the first offset.
        m_deltaTimer.Start(0f);
    }

    /// <summary>Advances the shake by one frame and moves the camera; nothing when not shaking.</summary>
    public void UpdateManually()
    {
        if (!IsShaking)
        {
            return;
        }

        m_deltaTimer.UpdateUnscaled();
        if (m_deltaTimer.Elapsed)
        {
            m_counter++;
            float amount = m_params.amount / m_counter;
            m_offset = new Vector2(GameRandom.Range(-1f, 1f) * amount, GameRandom.Range(-1f, 1f) * amount);
            m_deltaTimer.Start(m_params.shakeDeltaTime);
        }

        Transform transform = m_transform ?? Transform;
        Vector3 position = transform.Position;
        transform.Position = new Vector3(position.X + (m_offset.X * 0.5f), position.Y + (m_offset.Y * 0.5f), position.Z);
        m_timeSpent += Time.UnscaledDeltaTime;
    }
}
