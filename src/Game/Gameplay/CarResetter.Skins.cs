using Fletch.Engine;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>How the archer finds, spawns and colours its skin.</summary>
public sealed partial class CarResetter
{
    /// <summary>The colour skin of each arrow index: index 0 (any colour) wears the plain look.</summary>
    private static readonly string[] s_colorSkinNames = ["default", "red", "blue", "green", "yellow"];

    /// <summary>The colour skin name of an arrow index.</summary>
    public static string GetColorSkinName(int finishIndex) =>
        finishIndex >= 0 && finishIndex < s_colorSkinNames.Length ? s_colorSkinNames[finishIndex] : s_colorSkinNames[0];

    private static int EquippedSkinIndex() =>
        GameManager.Instance?.m_saveDataManager is { } save ? save.GetEquippedSkin() : 0;

    /// <summary>The skin the bow template carries: its first child with a skeleton.</summary>
    private SceneObject? FindPlaceholderSkin()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (child.GetComponentInChildren<SkeletonAnimation>(includeInactive: true) is not null)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>A new archer object for a skin of the skin table, under the bow; null (no skin system) keeps the current one.</summary>
    private SceneObject? SpawnSkin(int skinIndex) =>
        SkinSystem.Instance is { } skins ? skins.InstantiateSkin(skinIndex, Transform)?.SceneObject : null;

    /// <summary>Dresses the archer's skeleton in the colour skin of the arrow index, keeping the skin's look.</summary>
    private static void DressSkin(SceneObject skin, int finishIndex)
    {
        if (skin.GetComponent<SkinObjectBase>() is { } skinObject)
        {
            skinObject.Create(finishIndex, false);
            return;
        }

        if (skin.GetComponentInChildren<SkeletonAnimation>(includeInactive: true) is { } animation)
        {
            animation.Skeleton?.SetSkin(GetColorSkinName(finishIndex));
            animation.Skeleton?.SetSlotsToSetupPose();
        }
    }
}
