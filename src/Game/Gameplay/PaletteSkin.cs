using Fletch.Engine;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Dresses a skeleton wearing a colour skin (its <see cref="SkeletonAnimation.InitialSkinName"/>, "red" say) in the
/// chosen palette's variant of it ("red_colourblind"), at the start and whenever the player picks another palette.
/// A skeleton without the variant keeps the designed skin.
/// </summary>
public sealed class PaletteSkin : Component
{
    private SkeletonAnimation? m_animation;
    private int m_palette = -1;

    protected override void OnStarted()
    {
        m_animation = GetComponent<SkeletonAnimation>();
        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        int palette = ColourPalette.Current;
        if (palette == m_palette || m_animation is not { InitialSkinName: { Length: > 0 } designed, Skeleton: { } skeleton })
        {
            return;
        }

        m_palette = palette;
        if (!skeleton.SetSkin(ColourPalette.SkinName(designed, palette)))
        {
            skeleton.SetSkin(designed);
        }
    }
}
