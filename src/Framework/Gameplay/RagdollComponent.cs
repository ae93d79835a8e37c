using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

/// <summary>
/// A 3D ragdoll over the rigid bodies in the object's children: at rest they are kinematic on the no-collision layer
/// while the animation drives them; a start hands them to physics with one impulse in the next physics step, and a
/// reset brings them back to their recorded pose over three physics steps.
/// </summary>
public sealed class RagdollComponent : Component
{
    public string m_layerRagdoll = "Ragdoll";
    public string m_layerNoCollision = "NoCollision";
    public Vector3 m_extraForce;

    /// <summary>The object's animation driver (set in the template), switched off while the ragdoll runs.</summary>
    public Component? m_animator;

    private Vector3[] m_rigidbodyStartPositions = [];
    private Quaternion[] m_rigidbodyStartRotations = [];
    private bool m_isResetting;
    private Vector3 m_pendingRagdollForce;
    private bool m_isRagdollPending;
    private int m_resetStep;

    public Rigidbody[] Rigidbodies { get; set; } = [];

    public bool IsRagdollActive =>
        Rigidbodies.Length > 0 && Rigidbodies[0].SceneObject.Layer == LayerMask.NameToLayer(m_layerRagdoll);

    /// <summary>Requests the start for the next physics step; false when the ragdoll already runs.</summary>
    public bool StartRagdoll(Vector3 force)
    {
        if (IsRagdollActive)
        {
            return false;
        }

        m_pendingRagdollForce = force + m_extraForce;
        m_isRagdollPending = true;
        return true;
    }

    /// <summary>Brings every body back to its recorded pose over the next physics steps; ignored while resetting.</summary>
    public void ResetRagdoll()
    {
        if (m_isResetting)
        {
            return;
        }

        m_isResetting = true;
        int noCollision = LayerMask.NameToLayer(m_layerNoCollision);
        for (int i = 0; i < Rigidbodies.Length; i++)
        {
            Rigidbody body = Rigidbodies[i];
            body.IsKinematic = true;
            body.SceneObject.Layer = noCollision;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Rotation = m_rigidbodyStartRotations[i];
            body.ResetCenterOfMass();
            body.ResetInertiaTensor();
        }

        m_resetStep = 1;
    }

    protected override void OnStarted()
    {
        List<Rigidbody> bodies = [];
        GetComponentsInChildren(bodies, includeInactive: true);
        Rigidbodies = [.. bodies];
        m_isRagdollPending = false;
        if (Rigidbodies.Length == 0)
        {
            return;
        }

        m_rigidbodyStartPositions = new Vector3[Rigidbodies.Length];
        m_rigidbodyStartRotations = new Quaternion[Rigidbodies.Length];
        for (int i = 0; i < Rigidbodies.Length; i++)
        {
            m_rigidbodyStartPositions[i] = Rigidbodies[i].Transform.Position;
            m_rigidbodyStartRotations[i] = Rigidbodies[i].Transform.Rotation;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_isResetting)
        {
            StepReset();
            return;
        }

        if (!m_isRagdollPending)
        {
            return;
        }

        m_animator?.Enabled = false;
        int ragdoll = LayerMask.NameToLayer(m_layerRagdoll);
        foreach (Rigidbody body in Rigidbodies)
        {
            body.SceneObject.Layer = ragdoll;
            body.IsKinematic = false;
            body.AddForce(m_pendingRagdollForce, ForceMode.Impulse);
        }

        m_isRagdollPending = false;
    }

    private void StepReset()
    {
        // Step 1 already ran when the reset was asked for; this step places the bodies, the next one ends the reset.
        if (m_resetStep == 1)
        {
            for (int i = 0; i < Rigidbodies.Length; i++)
            {
                Rigidbodies[i].Position = m_rigidbodyStartPositions[i];
            }

            m_resetStep = 2;
            return;
        }

        m_animator?.Enabled = true;
        m_isResetting = false;
        m_resetStep = 0;
    }
}
