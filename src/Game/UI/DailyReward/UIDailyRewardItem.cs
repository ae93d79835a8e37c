using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>One day card of the daily reward calendar: its coins and/or skin, and whether it is claimed, waiting or locked.</summary>
public class UIDailyRewardItem : Component
{
    /// <summary>States of a card.</summary>
    public enum State
    {
        Unlocked = 0,
        Locked = 1,
        Claimed = 2,
    }

    /// <summary>One object per card state, indexed by the state value; entries may be missing.</summary>
    public SceneObject?[] m_stateObjs = [];
    public SceneObject? m_highlightObj;
    public Text? m_textDay;
    public Text? m_textNumCoins;

    /// <summary>Optional: the coin row (icon and amount), shown only for a reward with coins.</summary>
    public SceneObject? m_coinsObj;
    public Text? m_textSkinName;
    public Image? m_imageSkinIcon;

    private State m_state = State.Locked;
    private bool m_stateShown;

    public State CardState
    {
        get => m_state;
        set
        {
            if (m_stateShown && value == m_state)
            {
                return;
            }

            m_state = value;
            m_stateShown = true;
            for (int i = 0; i < m_stateObjs.Length; i++)
            {
                m_stateObjs[i]?.SetActive(i == (int)value);
            }
        }
    }

    public bool Highlighted
    {
        get => m_highlightObj?.ActiveSelf ?? false;
        set
        {
            if (m_highlightObj is not null && m_highlightObj.ActiveSelf != value)
            {
                m_highlightObj.SetActive(value);
            }
        }
    }

    public string DayText => m_textDay?.Value ?? string.Empty;

    /// <summary>Shows "Day N" on the card in the current language.</summary>
    public void ShowDay(int day) => LocalizedText.Show(m_textDay, UIDailyReward.DayKey, day);

    public void Create(RewardDefinition rewardDefinition)
    {
        LocalizedText.Show(m_textNumCoins, string.Empty);
        LocalizedText.Show(m_textSkinName, string.Empty);
        m_imageSkinIcon?.SceneObject.SetActive(false);
        m_coinsObj?.SetActive(rewardDefinition.numCoins > 0);
        if (rewardDefinition.skinIndex != -1 && SkinSystem.Instance?.GetSkinData(rewardDefinition.skinIndex) is { } skin)
        {
            if (m_imageSkinIcon is not null)
            {
                m_imageSkinIcon.Sprite = skin.m_icon;
                m_imageSkinIcon.SceneObject.SetActive(true);
            }

            SkinData.ShowName(m_textSkinName, skin);
        }

        if (rewardDefinition.numCoins > 0)
        {
            LocalizedText.ShowNumber(m_textNumCoins, rewardDefinition.numCoins);
        }
    }
}
