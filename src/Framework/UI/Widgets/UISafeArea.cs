using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Fits its rect to the device's safe area (anchors in screen fractions), re-checked every frame.
/// The game does not use it.
/// </summary>
public class UISafeArea : Component
{
    private RectTransform? m_transform;

    private Rect m_lastSafeArea;

    protected override void OnCreated()
    {
        m_transform = SceneObject.RectTransform;
        ApplySafeArea();
    }

    protected override void OnFrame() => ApplySafeArea();

    private void ApplySafeArea()
    {
        Rect safeArea = Screen.SafeArea;
        if (safeArea == m_lastSafeArea || m_transform is null)
        {
            return;
        }

        m_lastSafeArea = safeArea;
        float width = Math.Max(1, Screen.Width);
        float height = Math.Max(1, Screen.Height);
        m_transform.AnchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        m_transform.AnchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
        Log.Info($"New safe area applied to {SceneObject.Name}: x={safeArea.X}, y={safeArea.Y}, w={safeArea.Width}, h={safeArea.Height} on full extents w={Screen.Width}, h={Screen.Height}");
    }
}
