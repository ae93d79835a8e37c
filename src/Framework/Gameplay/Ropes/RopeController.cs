using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A 3D rope from an anchor carrying a spring joint to a hanging load: the spring is tuned as a steel cable of the
/// current length, the rope is drawn as a Bézier curve in a line renderer, and it can be cut and reset. The length
/// can be changed at run time (a winch) within its limits.
/// </summary>
public sealed class RopeController : Component
{
    /// <summary>Seconds between a reset and the moment the spring takes hold of the load again.</summary>
    public const float m_resetDuration = 0.05f;

    // A steel cable of 2 cm radius: cross-section π·0.02² m² and density 7750 kg/m³.
    private const float CableCrossSection = 0.001256637f;
    private const float SteelDensity = 7750f;
    private const float Gravity = 9.81f;

    // The cable stretches 1 cm under its load.
    private const float StretchUnderLoad = 0.01f;
    private const float DampingRatio = 0.8f;
    private const float LineWidth = 0.2f;

    public Transform? whatTheRopeIsConnectedTo;
    public Transform? whatIsHangingFromTheRope;
    public float m_ropeLength = 1f;
    public float m_minRopeLength = 1f;
    public float m_maxRopeLength = 20f;
    public float m_loadMass = 100f;

    private SpringJoint? m_springJoint;
    private LineRenderer? m_lineRenderer;
    private float m_prevRopeLength;
    private Rigidbody? m_body;
    private Vector3 m_bodyStartPos;
    private Quaternion m_bodyStartRotation = Quaternion.Identity;
    private readonly Timer m_resetTimer = new();

    /// <summary>The drawn curve, 11 points from the anchor to the load.</summary>
    [field: NonSerialized]
    public List<Vector3> RopeSections { get; } = new(11);

    [field: NonSerialized]
    public RopeControllerState State { get; private set; }

    protected override void OnStarted()
    {
        m_prevRopeLength = m_ropeLength;
        State = RopeControllerState.Connected;
        m_lineRenderer = GetComponent<LineRenderer>();
        m_springJoint = whatTheRopeIsConnectedTo?.SceneObject.GetComponent<SpringJoint>();
        m_body = whatIsHangingFromTheRope?.SceneObject.GetComponent<Rigidbody>();
        if (m_body is { } body)
        {
            body.Mass = m_loadMass;
            m_bodyStartPos = body.Position;
            m_bodyStartRotation = body.Rotation;
        }

        UpdateSpring();
    }

    protected override void OnFrame()
    {
        m_resetTimer.Update();
        if (m_resetTimer.Elapsed)
        {
            m_resetTimer.Stop();
            m_springJoint?.ConnectedBody = m_body;
            m_lineRenderer?.Enabled = true;
        }

        // The winch.
        m_ropeLength = Mathf.Clamp(m_ropeLength, m_minRopeLength, m_maxRopeLength);
        if (MathF.Abs(m_ropeLength - m_prevRopeLength) > float.Epsilon)
        {
            m_prevRopeLength = m_ropeLength;
            UpdateSpring();
        }

        DisplayRope();
    }

    /// <summary>Lets go of the load and hides the rope.</summary>
    public void CutRope()
    {
        m_resetTimer.Stop();
        State = RopeControllerState.Cut;
        m_springJoint?.ConnectedBody = null;
        m_lineRenderer?.Enabled = false;
    }

    /// <summary>Puts the load back where it started; the spring takes hold of it again after a short moment.</summary>
    public void ResetToStart()
    {
        State = RopeControllerState.Resetting;
        m_resetTimer.Start(m_resetDuration);
        if (m_body is { } body)
        {
            body.Position = m_bodyStartPos;
            HelperFunctions.ResetRigidbody(body, m_bodyStartRotation);
        }
    }

    /// <summary>The spring of a steel cable of the current length carrying the load.</summary>
    public static (float Mass, float Spring, float Damper) CableSpring(float loadMass, float ropeLength)
    {
        float mass = loadMass + (ropeLength * CableCrossSection * SteelDensity);
        float spring = mass * Gravity / StretchUnderLoad;
        return (mass, spring, spring * DampingRatio);
    }

    private void UpdateSpring()
    {
        if (m_springJoint is not { } joint)
        {
            return;
        }

        (_, float spring, float damper) = CableSpring(m_loadMass, m_ropeLength);
        joint.Spring = spring;
        joint.Damper = damper;
        joint.MaxDistance = m_ropeLength;
    }

    private void DisplayRope()
    {
        if (m_lineRenderer is not { } line || whatTheRopeIsConnectedTo is not { } anchor || whatIsHangingFromTheRope is not { } load)
        {
            return;
        }

        line.StartWidth = LineWidth;
        line.EndWidth = LineWidth;
        Vector3 a = anchor.Position;
        Vector3 d = load.Position;
        float distance = Vector3.Distance(a, d);
        Vector3 b = a + (anchor.Up * (-0.1f * distance));
        Vector3 c = d + (load.Up * (0.5f * distance));
        BezierCurve.GetBezierCurve(a, b, c, d, RopeSections);
        line.PositionCount = RopeSections.Count;
        for (int i = 0; i < RopeSections.Count; i++)
        {
            line.SetPosition(i, RopeSections[i]);
        }
    }
}
