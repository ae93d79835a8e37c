using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The archer of the main menu: shows the skin the game manager offers for preview (an open reward's skin, else the
/// equipped one) and animates at a tenth of real speed, also while the game is paused.
/// </summary>
public sealed class SkinMainMenu : Component
{
    private const float AnimationSpeed = 0.1f;

    public int m_finishIndex = 1;

    [NonSerialized]
    private SkinObject? m_skin;

    [NonSerialized]
    private int m_currentSkinIndex = -1;

    public SkinObject? Skin => m_skin;

    public int CurrentSkinIndex => m_currentSkinIndex;

    public void ChangeSkin(int skinIndex)
    {
        if (skinIndex == m_currentSkinIndex)
        {
            return;
        }

        m_currentSkinIndex = skinIndex;
        if (m_skin is { } old && IsAlive(old))
        {
            Destroy(old.SceneObject);
        }

        m_skin = null;
        if (skinIndex < 0)
        {
            return;
        }

        SkinObjectBase? spawned = SkinSystem.Instance?.InstantiateSkin(skinIndex, Transform);
        if (spawned is null)
        {
            return;
        }

        m_skin = spawned as SkinObject;
        spawned.Create(m_finishIndex, true);
        if (m_skin?.Animation is { } animation)
        {
            // This component drives the animation in unscaled time.
            animation.UpdateAutomatically = false;
        }
    }

    protected override void OnFrame()
    {
        if (GameManager.Instance is { m_saveDataManager: not null })
        {
            int previewSkinIndex = GameManager.GetPreviewSkinIndex();
            if (previewSkinIndex != -1)
            {
                ChangeSkin(previewSkinIndex);
            }
        }

        m_skin?.Animation?.UpdateManual(Time.UnscaledDeltaTime * AnimationSpeed);
    }
}
