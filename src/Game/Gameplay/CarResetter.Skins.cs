using Fletch.Engine;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>How the archer finds, spawns and colours its skin.</summary>
public sealed partial class CarResetter
{
    /// <summary>The colour skin of each arrow index: index 0 (any colour) keeps the look as designed.</summary>
    private static readonly string[] s_colorSkinNames = ["default", "red", "blue", "green", "yellow"];

    /// <summary>The colour skin name of an arrow index.</summary>
    public static string GetColorSkinName(int finishIndex) =>
        finishIndex >= 0 && finishIndex < s_colorSkinNames.Length ? s_colorSkinNames[finishIndex] : s_colorSkinNames[0];

    private static int EquippedSkinIndex() =>
        GameManager.Instance?.m_saveDataManager is { } save ? save.GetEquippedSkin() : 0;

    /// <summary>The skin the bow template carries: its first child with a skin component, else with a skeleton.</summary>
    private SceneObject? FindPlaceholderSkin()
    {
        if (GetComponentInChildren<SkinObjectBase>(includeInactive: true) is { } skin)
        {
            return skin.SceneObject;
        }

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

    /// <summary>A new archer for a skin of the skin table under the bow; null (the current one stays) without a skin system.</summary>
    private SceneObject? SpawnSkin(int skinIndex)
    {
        if (SkinSystem.Instance?.InstantiateSkin(skinIndex, Transform) is not { } skin)
        {
            return null;
        }

        skin.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        skin.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return skin.SceneObject;
    }

    /// <summary>Dresses the archer in the colour of the arrow index (through its skin component when it has one).</summary>
    private static void DressSkin(SceneObject skin, int finishIndex)
    {
        if (skin.GetComponentInChildren<SkinObjectBase>(includeInactive: true) is { } skinObject)
        {
            skinObject.Create(finishIndex, isInUI: false);
            return;
        }

        if (skin.GetComponentInChildren<SkeletonAnimation>(includeInactive: true)?.Skeleton is { } skeleton)
        {
            string colour = GetColorSkinName(finishIndex);
            if (!skeleton.SetSkin(ColourPalette.SkinName(colour)))
            {
                skeleton.SetSkin(colour);
            }

            skeleton.SetSlotsToSetupPose();
        }
    }
}
