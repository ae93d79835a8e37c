/*
 * Polls the skin system's flag each frame and copies it to the listed objects.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Shows its objects exactly while the skin shop is open.</summary>
public sealed class EnableIfSkinUnlockIsActive : Component
{
    public SceneObject[] m_objects = [];

    protected override void OnFrame()
    {
        // Without a skin system the objects are hidden.
        bool active = SkinSystem.Instance?.m_isSkinUIActive ?? false;
        foreach (SceneObject obj in m_objects)
        {
            // Null entries are skipped, and SetActive runs only on a change.
            if (obj is not null && obj.ActiveSelf != active)
            {
                obj.SetActive(active);
            }
        }
    }
}
