using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The archer of the main menu: shows the skin the game manager offers for preview (an open reward's skin, else the
/// equipped one) and animates at a tenth of real speed, also while the game is paused.
/// </summary>
public sealed class SkinMainMenu : SkinDisplay
{
    private const float AnimationSpeed = 0.1f;

    public int m_finishIndex = 1;

    public SkinObject? Skin => ShownSkin as SkinObject;

    protected override void OnPaletteChanged(SkinObjectBase skin) => skin.Create(m_finishIndex, true);

    protected override void OnSkinSpawned(SkinObjectBase skin)
    {
        skin.Create(m_finishIndex, true);
        if (skin is SkinObject { Animation: { } animation })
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

        Skin?.Animation?.UpdateManual(Time.UnscaledDeltaTime * AnimationSpeed);
    }
}
