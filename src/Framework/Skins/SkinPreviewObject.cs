using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

/// <summary>The skin shop's large preview: follows the shop's selection while the shop is open.</summary>
public sealed class SkinPreviewObject : SkinDisplay
{
    public int m_materialIndex;

    /// <summary>Render layer the preview camera sees; every part of the shown skin is moved to it.</summary>
    public string m_layerName = string.Empty;

    /// <summary>Show the equipped skin instead of the selected one.</summary>
    public bool m_useEquippedSkinInSelection;

    /// <summary>Follow the shop; switched off while a reward window shows a chosen skin.</summary>
    public bool m_useSelectedSkin = true;

    public SkinObjectBase? Skin => ShownSkin;

    protected override void OnPaletteChanged(SkinObjectBase skin) => skin.Create(m_materialIndex, true);

    protected override void OnSkinSpawned(SkinObjectBase skin)
    {
        skin.Create(m_materialIndex, true);
        MoveToLayer(skin.Transform);
    }

    protected override void OnFrame()
    {
        if (SkinSystem.Instance is { m_isSkinUIActive: true } system && m_useSelectedSkin)
        {
            ChangeSkin(m_useEquippedSkinInSelection ? system.GetEquippedSkin() : system.m_selectedSkinIndex);
        }
    }

    private void MoveToLayer(Transform root)
    {
        int layer = LayerMask.NameToLayer(m_layerName);
        if (layer < 0)
        {
            Log.Warning($"SkinPreviewObject '{Name}': no layer named '{m_layerName}'");
            return;
        }

        SetLayerRecursively(root, layer);
    }

    private static void SetLayerRecursively(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SetLayerRecursively(transform.GetChild(i), layer);
        }
    }
}
