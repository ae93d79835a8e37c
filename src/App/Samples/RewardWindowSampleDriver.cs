/*
 * Waits, frame by frame, until the HUD exists and the window's template can be found, then opens
 * that window once through the UI manager. The scene that adds this component must set the
 * template id after adding it; until the id resolves, the driver just keeps polling.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>Opens one window through the game's UI manager once the HUD is up, the way the game's own openers do.</summary>
internal sealed class RewardWindowSampleDriver : Component
{
    public string m_windowTemplateId = string.Empty;

    private bool m_opened;

    protected override void OnFrame()
    {
        if (m_opened || GameUIManager.Instance is not { Hud: not null } ui || Resources.GetTemplate(m_windowTemplateId) is not { } template)
        {
            return;
        }

        // Set before the opening, so later frames return early even when no window comes back.
        m_opened = true;
        UIElement? window = ui.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, (int)UILayer.Default);
        switch (window)
        {
            case IRandomSkinRewardWindow skinReward:
                List<int> locked = GameManager.SaveDataManager.GetLockedSkinIndices(0);
                // Offers the first locked skin: locked indices 3 and 5 give 3, an empty list gives
                // 0.
                skinReward.Create(locked.Count > 0 ? locked[0] : 0);
                break;
            case ISkinShopWindow shop when GameManager.AdmaxManager is { } admax:
                var loggers = new List<IAdEventLogger>();
                if (GameManager.FacebookManager is { } logger)
                {
                    loggers.Add(logger);
                }

                shop.Enable(admax, loggers, (int)GameAdIds.rewarded, GameConstants.AdEventRvSkinUnlock);
                break;
        }
    }
}
