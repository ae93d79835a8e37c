using Fletch.Engine;
using Fletch.Engine.Skeletal;

namespace TesselHelpers;

/// <summary>
/// The 2D skeleton-animated archer of a skin template. The skeleton's worn skin at creation is the look; the arrow's
/// finish index dresses it in a colour skin on top of that look.
/// </summary>
public class SkinObject : SkinObjectBase
{
    public const string AimingAnimationName = "2_aiming";

    /// <summary>Colour skin per finish index 1..4.</summary>
    public static readonly IReadOnlyList<string> m_colorSkinNames = ["red", "blue", "green", "yellow"];

    private Skin? m_lookSkin;

    /// <summary>The skeletal animation among the children, found when the skin is created.</summary>
    public SkeletonAnimation? Animation { get; private set; }

    /// <summary>The skeletal 2D ragdoll among the children, found when the skin is created.</summary>
    public SkeletonRagdoll2D? Ragdoll { get; private set; }

    /// <summary>
    /// A finish index above 0 wears the colour skin of that index; 0 keeps the look as designed. In the UI the
    /// archer aims, looping.
    /// </summary>
    public override void Create(int materialIndex, bool isInUI)
    {
        FindParts();
        Skeleton? skeleton = Animation?.Skeleton;
        if (skeleton is null)
        {
            Log.Warning($"SkinObject '{Name}': no skeleton to dress");
            return;
        }

        if (materialIndex > 0)
        {
            WearColor(skeleton, materialIndex);
        }

        if (isInUI)
        {
            Animation!.AnimationState?.SetAnimation(0, AimingAnimationName, true);
        }
    }

    protected override void OnCreated() => FindParts();

    private void FindParts()
    {
        Animation ??= GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        Ragdoll ??= GetComponentInChildren<SkeletonRagdoll2D>(includeInactive: true);
        if (m_lookSkin is null && Animation?.Skeleton is { } skeleton)
        {
            m_lookSkin = skeleton.Skin;
        }
    }

    private void WearColor(Skeleton skeleton, int finishIndex)
    {
        if (finishIndex > m_colorSkinNames.Count)
        {
            Log.Warning($"SkinObject '{Name}': no colour skin for finish index {finishIndex}");
            return;
        }

        // The chosen palette's variant of the colour skin, else the designed one.
        string colorName = m_colorSkinNames[finishIndex - 1];
        Skin? color = skeleton.Data.FindSkin(ColourPalette.SkinName(colorName)) ?? skeleton.Data.FindSkin(colorName);
        if (color is null)
        {
            Log.Warning($"SkinObject '{Name}': skeleton '{skeleton.Data.Name}' has no skin '{colorName}'");
            return;
        }

        if (m_lookSkin is null)
        {
            skeleton.SetSkin(color);
            return;
        }

        // The look and the colour are both skins; the archer wears their mix.
        var mixed = new Skin(m_lookSkin.Name + "+" + color.Name);
        mixed.AddSkin(m_lookSkin);
        mixed.AddSkin(color);
        skeleton.SetSkin(mixed);
    }
}
