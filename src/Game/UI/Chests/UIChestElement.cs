using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>One chest of the chest room: a coin amount or a skin behind covers that come off when it is opened.</summary>
public class UIChestElement : Component
{
    public Text? m_textRewardItemName;
    public Image? m_imageSkin;
    public SceneObject? m_objSkin;
    public SceneObject? m_objCoin;
    public SceneObject[] m_lockObjs = [];

    private Action<UIChestElement>? m_callback;

    public int Index { get; private set; }

    public int NumCoinsReward { get; private set; }

    /// <summary>The skin in the chest; -1 for a coin chest.</summary>
    public int SkinIndexReward { get; private set; } = -1;

    public bool IsSkinChest => SkinIndexReward != -1;

    /// <summary>Reading: the first cover is off. Writing: every cover off (true) or on; a skin shows only when open.</summary>
    public bool Opened
    {
        get => m_lockObjs.Length > 0 && m_lockObjs[0] is { } first && !first.ActiveSelf;
        set
        {
            foreach (SceneObject cover in m_lockObjs)
            {
                cover?.SetActive(!value);
            }

            if (IsSkinChest)
            {
                m_objSkin?.SetActive(value);
            }
        }
    }

    public void Create(int index, int numCoinsReward, int skinIndexReward, Action<UIChestElement> callback)
    {
        Index = index;
        NumCoinsReward = numCoinsReward;
        SkinIndexReward = skinIndexReward;
        m_callback = callback;
        if (skinIndexReward == -1)
        {
            LocalizedText.ShowNumber(m_textRewardItemName, numCoinsReward);
            m_objCoin?.SetActive(true);
            m_objSkin?.SetActive(false);
        }
        else
        {
            SkinData? data = SkinSystem.Instance?.GetSkinData(skinIndexReward);
            if (m_imageSkin is not null)
            {
                m_imageSkin.Sprite = data?.m_icon;
            }

            SkinData.ShowName(m_textRewardItemName, data);
            m_objSkin?.SetActive(false);
            m_objCoin?.SetActive(false);
        }

        foreach (SceneObject cover in m_lockObjs)
        {
            cover?.SetActive(true);
        }
    }

    /// <summary>Wired to the chest's button in the template.</summary>
    public void OnClicked() => m_callback?.Invoke(this);
}
