using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Turns its object towards the main camera: as a sprite (facing the camera plane, up taken from the parent's
/// forward), as a full billboard (looking at the camera) or along the camera's view with an extra local rotation.
/// Optionally pulls the object <see cref="m_slider"/> units towards the camera, so it draws in front of its parent.
/// The game does not use it.
/// </summary>
public sealed class BillboardRotator : Component
{
    public float m_slider = 1f;
    public bool m_autoUpdate = true;
    public bool m_invertForward;
    public bool m_fullBillboard;
    public bool m_spriteBillboard;
    public bool m_setPositionCloseToCamera;
    public Vector3 m_localEulerRotation;

    private Transform? m_transform;

    protected override void OnStarted()
    {
        m_transform = Transform;
        UpdateRotation();
    }

    protected override void OnLateFrame()
    {
        if (m_autoUpdate)
        {
            UpdateRotation();
        }
    }

    /// <summary>Applies the placement once (also used by owners that switch automatic updates off).</summary>
    public void UpdateRotation()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        Transform transform = m_transform ?? Transform;
        Transform cameraTransform = camera.Transform;
        Vector3 cameraForward = cameraTransform.Forward;
        Transform? parent = transform.Parent;

        if (m_setPositionCloseToCamera)
        {
            if (m_autoUpdate && parent is not null)
            {
                transform.Position = parent.Position;
            }

            transform.Position += -cameraForward * m_slider;
        }

        if (m_spriteBillboard)
        {
            Vector3 parentForward = parent?.Forward ?? Vector3.UnitZ;
            Vector3 up = parentForward - (cameraForward * Vector3.Dot(parentForward, cameraForward));
            transform.Rotation = QuaternionUtil.LookRotation(-cameraForward, up);
        }
        else if (m_fullBillboard)
        {
            Quaternion look = QuaternionUtil.LookRotation(cameraTransform.Position - transform.Position, Vector3.UnitY);
            if (m_invertForward)
            {
                // Half a turn about the object's own y axis.
                look = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), look);
            }

            transform.Rotation = look;
        }
        else
        {
            Vector3 forward = m_invertForward ? cameraForward : -cameraForward;
            transform.Rotation = Quaternion.Concatenate(QuaternionExtensions.FromEuler(m_localEulerRotation), QuaternionUtil.LookRotation(forward, cameraTransform.Up));
        }
    }
}
