/*
 * Dresses a 3D skin instance by assigning materials to its renderers. Create puts the instance at
 * its parent's origin, sets the animator flag for the UI, then gives character and accessory
 * renderers the material at one shared index. Calling it again with another index swaps the
 * materials.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A 3D skin: renderers that receive one of the configured materials, and a show-room animation state.
/// The game does not use it.
/// </summary>
public class SkinObject3D : SkinObjectBase
{
    public Material[] m_characterMaterials = [];
    public Material[] m_accessoryMaterials = [];
    public Renderer[] m_characterRenderers = [];
    public MeshRenderer[] m_accessoryRenderers = [];
    public string m_animStateInUIParamName = "ShowRoom";

    private Animator? m_animator;

    public Animator? Animator => m_animator;

    /// <summary>Material index 1 picks the first material of each list.</summary>
    public override void Create(int materialIndex, bool isInUI)
    {
        m_animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        Transform.LocalPosition = Vector3.Zero;
        if (isInUI)
        {
            // A call with isInUI false leaves the parameter as it is.
            m_animator?.SetBool(m_animStateInUIParamName, true);
        }

        // Without character materials the accessories are skipped too, with no warning.
        if (m_characterMaterials.Length == 0)
        {
            return;
        }

        // Material 3 reads slot 2; 0 gives -1, which warns and changes no material.
        int index = materialIndex - 1;
        if (index < 0 || index >= m_characterMaterials.Length)
        {
            Log.Warning($"SkinObject3D '{Name}': no material {materialIndex}");
            return;
        }

        foreach (Renderer renderer in m_characterRenderers)
        {
            if (renderer is not null)
            {
                renderer.Material = m_characterMaterials[index];
            }
        }

        // With 4 character and 2 accessory materials, material 3 dresses the character only.
        if (index >= m_accessoryMaterials.Length)
        {
            return;
        }

        foreach (MeshRenderer renderer in m_accessoryRenderers)
        {
            if (renderer is not null)
            {
                renderer.Material = m_accessoryMaterials[index];
            }
        }
    }

    protected override void OnCreated() => m_animator ??= GetComponentInChildren<Animator>(includeInactive: true);
}
