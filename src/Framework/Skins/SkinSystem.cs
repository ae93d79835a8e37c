using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// The skin logic of the game: which skins are unlocked, unlocking, buying with coins and equipping through the
/// player record, and the state the shop shares with the preview displays. One per game; <see cref="Create"/> makes
/// it the singleton.
/// </summary>
public sealed class SkinSystem : Component
{
    public SkinTable? m_skinTable;
    public SkinPreviewObject? m_skinPreviewObject;
    public SkinPreviewCamera? m_skinPreviewCamera;

    private ISkinSaveData? m_saveData;

    static SkinSystem() => EngineRuntime.RuntimeCreated += static _ => Instance = null;

    public static SkinSystem? Instance { get; private set; }

    /// <summary>True exactly while the skin shop window is open (written by the shop).</summary>
    public bool m_isSkinUIActive { get; set; }

    /// <summary>The skin under the shop's selection marker (written by the shop).</summary>
    public int m_selectedSkinIndex { get; set; }

    /// <summary>Number of rows of the skin table; 0 without a table.</summary>
    public int SkinCount => m_skinTable?.Count ?? 0;

    public ISkinSaveData SaveData =>
        m_saveData ?? throw new InvalidOperationException("SkinSystem.Create has not been called with the save data.");

    /// <summary>Makes this the singleton and binds it to the player record.</summary>
    public void Create(ISkinSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        Instance = this;
        m_saveData = saveData;
    }

    public bool IsValidSkinIndex(int skinIndex) => m_skinTable?.IsValidIndex(skinIndex) ?? false;

    /// <summary>The table row of a skin; null (logged) for an index outside the table.</summary>
    public SkinData? GetSkinData(int skinIndex)
    {
        if (IsValidSkinIndex(skinIndex))
        {
            return m_skinTable!.m_dataArray[skinIndex];
        }

        Log.Error($"SkinSystem: no skin {skinIndex} in a table of {SkinCount}");
        return null;
    }

    public bool HasUnlockedSkin(int skinIndex) => SaveData.GetUnlockSkinIndices().Contains(skinIndex);

    public int GetEquippedSkin() => SaveData.GetEquippedSkin();

    /// <summary>Unlocks a skin of the table that is still locked, saves at once and queues the unlock event.</summary>
    public void UnlockSkin(int skinIndex)
    {
        if (!IsValidSkinIndex(skinIndex) || HasUnlockedSkin(skinIndex))
        {
            return;
        }

        ISkinSaveData saveData = SaveData;
        saveData.AddUnlockedSkinIndex(skinIndex);
        saveData.Save();
        EventManager.QueueEvent(new SkinUnlockedEvent(skinIndex, false));
    }

    /// <summary>A locked skin the balance pays for. The flags are not looked at: the shop only offers coin skins.</summary>
    public bool CanBuySkinWithCoins(int skinIndex)
    {
        if (HasUnlockedSkin(skinIndex) || GetSkinData(skinIndex) is not { } data)
        {
            return false;
        }

        return SaveData.GetCoins() >= data.m_costCoins;
    }

    /// <summary>Pays the price and unlocks the skin; false, changing nothing, when it cannot be bought.</summary>
    public bool BuySkin(int skinIndex)
    {
        if (!IsValidSkinIndex(skinIndex) || !CanBuySkinWithCoins(skinIndex))
        {
            return false;
        }

        SaveData.AddCoins(-m_skinTable!.m_dataArray[skinIndex].m_costCoins);
        UnlockSkin(skinIndex);
        return true;
    }

    /// <summary>Equips an unlocked skin, saves at once and queues the equip event.</summary>
    public bool EquipSkin(int skinIndex)
    {
        if (!IsValidSkinIndex(skinIndex) || !HasUnlockedSkin(skinIndex))
        {
            return false;
        }

        ISkinSaveData saveData = SaveData;
        saveData.SetEquippedSkin(skinIndex);
        saveData.Save();
        EventManager.QueueEvent(new SkinEquippedEvent(skinIndex));
        return true;
    }

    /// <summary>The preview shows a chosen skin and renders always, until <see cref="SetSkinPreviewToSelectedInUnlockUI"/>.</summary>
    public void SetSkinPreviewToCustom(int skinIndex)
    {
        if (m_skinPreviewObject is { } preview)
        {
            preview.m_useSelectedSkin = false;
            preview.ChangeSkin(skinIndex);
        }

        if (m_skinPreviewCamera is { } previewCamera)
        {
            previewCamera.m_enableOnlyIfSkinUnlockUIIsActive = false;
        }
    }

    /// <summary>The preview follows the shop's selection again and renders only while the shop is open.</summary>
    public void SetSkinPreviewToSelectedInUnlockUI()
    {
        if (m_skinPreviewObject is { } preview)
        {
            preview.m_useSelectedSkin = true;
        }

        if (m_skinPreviewCamera is { } previewCamera)
        {
            previewCamera.m_enableOnlyIfSkinUnlockUIIsActive = true;
        }
    }

    /// <summary>
    /// Instantiates a skin's template under <paramref name="parent"/> and returns its skin component (not yet
    /// created: the caller calls <see cref="SkinObjectBase.Create"/> with its own arguments). Null, logged, when the
    /// index or the template is unusable; nothing is left behind then.
    /// </summary>
    public SkinObjectBase? InstantiateSkin(int skinIndex, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (GetSkinData(skinIndex) is not { } data)
        {
            return null;
        }

        if (data.m_object is null)
        {
            Log.Error($"SkinSystem: skin {skinIndex} ('{data.m_name}') has no template");
            return null;
        }

        SceneObject instance = data.m_object.Instantiate(parent);
        if (instance.GetComponent<SkinObjectBase>() is { } skin)
        {
            return skin;
        }

        Log.Error($"SkinSystem: the template of skin {skinIndex} ('{data.m_object.Id}') has no skin component at its root");
        DestroyImmediate(instance);
        return null;
    }

    protected override void OnDestruction()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
