using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// The skin shop: every skin of the table as a card in a horizontal strip; the card under the fixed centre marker
/// is the selected skin, shown large in the live preview. For the selected skin the shop offers buying with coins,
/// unlocking with a rewarded ad, or equipping, depending on its flags and on what the player owns.
/// </summary>
public class UISkinUnlock : UIWindow, ISkinShopWindow
{
    public const string DefaultFormatNumSkinsUnlocked = "{0}/{1}";

    public Template? m_elementTemplate;
    public RectTransform? m_elementsParent;
    public RectTransform? m_centerTransform;
    public Button? m_buttonClose;
    public Button? m_buttonBuyWithCoins;
    public Button? m_buttonWatchRV;
    public Button? m_buttonEquip;
    public Text? m_textCostCoins;
    public Text? m_textSkinName;
    public Text? m_textCurrentCoins;
    public Text? m_textNumSkinsUnlocked;
    public string m_formatStringNumSkinsUnlocked = DefaultFormatNumSkinsUnlocked;

    /// <summary>The strip's scroll rectangle; its content is <see cref="m_elementsParent"/>.</summary>
    public ScrollRect? m_scrollRect;

    /// <summary>Distance between card centres along the strip, in canvas units.</summary>
    public float m_elementSpacing = 300f;

    /// <summary>How fast a released strip settles with the nearest card under the marker (per second).</summary>
    public float m_snapSpeed = 12f;

    /// <summary>Below this strip speed (canvas units per second) the snap takes over from the momentum.</summary>
    public float m_snapMaxScrollVelocity = 400f;

    /// <summary>Shows what the skin preview camera renders.</summary>
    public RawImage? m_previewImage;

    /// <summary>Size of the render texture made for the preview camera when it has none.</summary>
    public int m_previewTextureSize = 512;

    private readonly List<UISkinElement> m_elements = [];

    private readonly List<IAdEventLogger> m_adEventLoggers = [];

    private readonly RewardedAdWatcher m_rvUnlockSkin = new();

    private SkinSystem? m_system;

    private UISkinElement? m_selectedElement;

    private string m_rvSkinUnlockEventName = string.Empty;

    private int m_rvPendingSkinReward = -1;

    private bool m_buttonsWired;

    private float m_stripPadding;

    public IReadOnlyList<UISkinElement> Elements => m_elements;

    public UISkinElement? SelectedElement => m_selectedElement;

    public int PendingSkinReward => m_rvPendingSkinReward;

    public RewardedAdWatcher RewardedAdWatcher => m_rvUnlockSkin;

    public string AdEventName => m_rvSkinUnlockEventName;

    /// <summary>Readies the shop for one visit; the opener calls it right after activating the window.</summary>
    public void Enable(AdmaxManager admaxManager, List<IAdEventLogger> adEventLoggers, int rewardedAdId, string adEventName)
    {
        ArgumentNullException.ThrowIfNull(admaxManager);
        base.OnActivated();
        m_rvUnlockSkin.Create(admaxManager, rewardedAdId, OnRewardReceived, OnAdShown, OnAdClosed);
        m_rvSkinUnlockEventName = adEventName ?? string.Empty;
        m_adEventLoggers.Clear();
        if (adEventLoggers is not null)
        {
            m_adEventLoggers.AddRange(adEventLoggers);
        }

        m_rvPendingSkinReward = -1;
        m_system ??= SkinSystem.Instance;
        if (m_system is not null)
        {
            m_system.m_isSkinUIActive = true;
            ScrollTo(m_system.GetEquippedSkin());
        }

        BindPreview();
        UpdateShop();
    }

    /// <summary>Moves the strip so that the card of <paramref name="skinIndex"/> sits under the centre marker.</summary>
    public void ScrollTo(int skinIndex)
    {
        if (m_elementsParent is null || m_elements.Count == 0)
        {
            return;
        }

        int index = Math.Clamp(skinIndex, 0, m_elements.Count - 1);
        m_scrollRect?.StopMovement();
        m_elementsParent.AnchoredPosition = new Vector2(-m_elementSpacing * index, m_elementsParent.AnchoredPosition.Y);
    }

    public void OnClickedBuyWithCoins()
    {
        if (m_system is null || m_selectedElement is null)
        {
            return;
        }

        int skin = m_selectedElement.SkinIndex;
        if (m_system.CanBuySkinWithCoins(skin))
        {
            m_system.BuySkin(skin);
            m_system.EquipSkin(skin);
        }
    }

    public void OnClickedWatchRV()
    {
        if (m_selectedElement is null)
        {
            return;
        }

        foreach (IAdEventLogger logger in m_adEventLoggers)
        {
            logger.LogAppEventRewardedAdClicked(m_rvSkinUnlockEventName);
        }

        m_rvPendingSkinReward = m_selectedElement.SkinIndex;
        m_rvUnlockSkin.StartShowAd();
    }

    public void OnClickedEquip()
    {
        if (m_selectedElement is not null)
        {
            m_system?.EquipSkin(m_selectedElement.SkinIndex);
        }
    }

    public void OnClickedClose() => UIManager.InstanceBase?.DeactivateUIElement(this);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!m_buttonsWired)
        {
            m_buttonsWired = true;
            m_buttonClose?.OnClick.AddListener(OnClickedClose);
            m_buttonBuyWithCoins?.OnClick.AddListener(OnClickedBuyWithCoins);
            m_buttonWatchRV?.OnClick.AddListener(OnClickedWatchRV);
            m_buttonEquip?.OnClick.AddListener(OnClickedEquip);
        }

        m_system = SkinSystem.Instance;
        CreateCards();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        m_rvUnlockSkin.Destroy();
        if (m_system is not null)
        {
            m_system.m_isSkinUIActive = false;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        SnapStrip();
        UpdateShop();
    }

    protected override void OnDestruction()
    {
        m_rvUnlockSkin.Destroy();
        base.OnDestruction();
    }

    private void CreateCards()
    {
        if (m_system is null || m_elementTemplate is null || m_elementsParent is null || m_system.m_skinTable is not { } table)
        {
            return;
        }

        // The strip has half a view of padding on both ends so that the first and the last card can reach the marker.
        float viewWidth = m_scrollRect?.Viewport?.Rect.Width ?? m_elementSpacing;
        m_stripPadding = MathF.Max(0f, (viewWidth - m_elementSpacing) * 0.5f);
        m_elementsParent.SizeDelta = new Vector2((m_stripPadding * 2f) + (m_elementSpacing * table.Count), m_elementsParent.SizeDelta.Y);
        if (m_scrollRect is not null)
        {
            // A notch of the mouse wheel moves one card; the snap then settles it under the marker.
            m_scrollRect.ScrollSensitivity = m_elementSpacing;
        }

        int equipped = m_system.GetEquippedSkin();
        for (int index = 0; index < table.Count; index++)
        {
            SceneObject card = m_elementTemplate.Instantiate(m_elementsParent);
            if (card.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(m_stripPadding + (m_elementSpacing * (index + 0.5f)), rect.AnchoredPosition.Y);
            }

            if (card.GetComponent<UISkinElement>() is not { } element)
            {
                Log.Error($"UISkinUnlock: the card template '{m_elementTemplate.Id}' has no UISkinElement");
                DestroyImmediate(card);
                return;
            }

            element.Create(index, table.m_dataArray[index]);
            element.Unlocked = m_system.HasUnlockedSkin(index);
            element.Equipped = index == equipped;
            m_elements.Add(element);
        }
    }

    private void UpdateShop()
    {
        if (m_system is null || m_elements.Count == 0)
        {
            return;
        }

        // Selection: the (last) card overlapping the centre marker; with none the previous selection stays.
        if (m_centerTransform is not null)
        {
            Rect marker = HelperFunctions.GetRect(m_centerTransform);
            for (int i = 0; i < m_elements.Count; i++)
            {
                UISkinElement element = m_elements[i];
                bool overlaps = element.SceneObject.RectTransform is { } rect && HelperFunctions.Contains(HelperFunctions.GetRect(rect), marker);
                element.Selected = overlaps;
                if (overlaps)
                {
                    m_system.m_selectedSkinIndex = i;
                }
            }
        }

        int selected = Math.Clamp(m_system.m_selectedSkinIndex, 0, m_elements.Count - 1);
        m_selectedElement = m_elements[selected];
        bool unlocked = m_system.HasUnlockedSkin(selected);
        int equipped = m_system.GetEquippedSkin();
        foreach (UISkinElement element in m_elements)
        {
            element.Unlocked = m_system.HasUnlockedSkin(element.SkinIndex);
            element.Equipped = element.SkinIndex == equipped;
        }

        SkinData? data = m_selectedElement.SkinData;
        if (m_buttonBuyWithCoins is not null)
        {
            m_buttonBuyWithCoins.SceneObject.SetActive(!unlocked && data is not null && data.HasFlag(SkinFlags.BuyWithCoins));
            m_buttonBuyWithCoins.Interactable = m_system.CanBuySkinWithCoins(selected);
        }

        if (m_buttonWatchRV is not null)
        {
            m_buttonWatchRV.SceneObject.SetActive(!unlocked && data is not null && data.HasFlag(SkinFlags.WatchRV));
            m_buttonWatchRV.Interactable = true;
        }

        if (m_buttonEquip is not null)
        {
            m_buttonEquip.SceneObject.SetActive(unlocked);
            m_buttonEquip.Interactable = selected != equipped;
        }

        LocalizedText.ShowNumber(m_textCostCoins, data?.m_costCoins ?? 0);
        SkinData.ShowName(m_textSkinName, data);
        LocalizedText.ShowNumber(m_textCurrentCoins, m_system.SaveData.GetCoins());
        if (m_textNumSkinsUnlocked is not null)
        {
            int unlockedCount = 0;
            for (int i = 0; i < m_elements.Count; i++)
            {
                if (m_system.HasUnlockedSkin(i))
                {
                    unlockedCount++;
                }
            }

            LocalizedText.Show(m_textNumSkinsUnlocked, m_formatStringNumSkinsUnlocked, unlockedCount, m_elements.Count);
        }
    }

    /// <summary>Once the player lets go and the strip has slowed down, the nearest card glides under the marker.</summary>
    private void SnapStrip()
    {
        if (m_scrollRect is null || m_elementsParent is null || m_elements.Count == 0 || m_scrollRect.IsDragging || m_elementSpacing <= 0f)
        {
            return;
        }

        if (MathF.Abs(m_scrollRect.Velocity.X) > m_snapMaxScrollVelocity)
        {
            return;
        }

        Vector2 position = m_elementsParent.AnchoredPosition;
        int nearest = Math.Clamp((int)MathF.Round(-position.X / m_elementSpacing), 0, m_elements.Count - 1);
        float target = -m_elementSpacing * nearest;
        if (position.X == target)
        {
            return;
        }

        m_scrollRect.StopMovement();
        float step = 1f - MathF.Exp(-m_snapSpeed * Time.UnscaledDeltaTime);
        float x = position.X + ((target - position.X) * step);
        m_elementsParent.AnchoredPosition = new Vector2(MathF.Abs(target - x) < 0.5f ? target : x, position.Y);
    }

    /// <summary>The preview image shows the preview camera's render texture; the camera gets one when it has none.</summary>
    private void BindPreview()
    {
        if (m_previewImage is null || m_system?.m_skinPreviewCamera?.GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        camera.TargetTexture ??= new RenderTexture(m_previewTextureSize, m_previewTextureSize) { Name = "Skin preview" };
        m_previewImage.Texture = camera.TargetTexture;
    }

    private void OnAdShown(AdmaxRewardedAdShownEvent _)
    {
        foreach (IAdEventLogger logger in m_adEventLoggers)
        {
            logger.LogAppEventRewardedAdShown(m_rvSkinUnlockEventName);
        }
    }

    private void OnAdClosed(AdmaxClosedAdEvent _)
    {
        foreach (IAdEventLogger logger in m_adEventLoggers)
        {
            logger.LogAppEventRewardedAdClosed(m_rvSkinUnlockEventName);
        }
    }

    private void OnRewardReceived(AdmaxUserEarnedRewardEvent _)
    {
        foreach (IAdEventLogger logger in m_adEventLoggers)
        {
            logger.LogAppEventRewardedAdReceivedReward(m_rvSkinUnlockEventName);
        }

        m_system?.UnlockSkin(m_rvPendingSkinReward);
        m_system?.EquipSkin(m_rvPendingSkinReward);
    }
}
