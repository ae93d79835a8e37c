using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;

namespace TesselHelpers;

/// <summary>
/// A flying icon: from a slightly random start it follows its (possibly moving) target along a straight line timed
/// by a curve, swinging sideways by another curve and scaling by a third; it destroys itself on arrival. Runs on
/// unscaled time once <see cref="Create"/> was called.
/// </summary>
public class UIMoveToTarget : Component
{
    public float m_duration = 1f;

    /// <summary>Scale of the sideways swing in canvas units.</summary>
    public float m_curveHorizontalScale = 300f;

    public AnimationCurve m_curveHorizontal = AnimationCurve.Constant(0f, 1f, 0f);

    public AnimationCurve m_curveInterpolate = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Applied to the scale at creation only.</summary>
    public float m_imgScaleMultiplier = 1f;

    public AnimationCurve m_curveImageScale = AnimationCurve.Constant(0f, 1f, 1f);

    public bool m_randomSign = true;

    public bool m_destroyIfReachedTarget = true;

    /// <summary>Random start offset range per axis, in canvas units.</summary>
    public Vector2 m_spawnDeviation;

    private Transform? m_target;

    private Vector3 m_startPosition;

    private float m_timer = -1f;

    private float m_sign = 1f;

    private float m_canvasScale = 1f;

    public Transform? Target => m_target;

    /// <summary>True when the target no longer exists or the icon is on it.</summary>
    public bool HasReachedTarget => m_target is null || !IsAlive(m_target) || Vector3.DistanceSquared(Transform.Position, m_target.Position) < 0.0001f;

    public void Create(Transform target)
    {
        m_target = target;
        m_canvasScale = CanvasScale.Of(Transform);
        m_startPosition = Transform.Position + (new Vector3(
            GameRandom.Range(-m_spawnDeviation.X, m_spawnDeviation.X),
            GameRandom.Range(-m_spawnDeviation.Y, m_spawnDeviation.Y),
            0f) * m_canvasScale);
        Transform.Position = m_startPosition;
        float scale = m_curveImageScale.Evaluate(0f) * m_imgScaleMultiplier;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        m_timer = 0f;
        if (m_randomSign)
        {
            m_sign = GameRandom.Range(0, 2) == 0 ? -1f : 1f;
        }
    }

    protected override void OnFrame()
    {
        if (m_timer < 0f)
        {
            return;
        }

        if (m_destroyIfReachedTarget && HasReachedTarget)
        {
            Destroy(SceneObject);
            return;
        }

        if (m_target is null || !IsAlive(m_target))
        {
            return;
        }

        m_timer += Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_timer / m_duration, 0f, 1f);
        float k = Math.Clamp(m_curveInterpolate.Evaluate(t), 0f, 1f);
        Vector3 position = m_startPosition + ((m_target.Position - m_startPosition) * k);
        position.X += m_curveHorizontal.Evaluate(t) * m_curveHorizontalScale * m_canvasScale * m_sign;
        Transform.Position = position;
        float scale = m_curveImageScale.Evaluate(t);
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
