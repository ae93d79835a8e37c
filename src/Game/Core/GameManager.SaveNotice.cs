using Fletch.Engine;
using Fletch.Engine.Content;

namespace Assets.Scripts.Game;

/// <summary>The player-facing side of a failed save: a notice in the window, the first time it happens in a run.</summary>
public sealed partial class GameManager
{
    /// <summary>The notice shown the first time a save fails (set in the scene).</summary>
    public Template? m_saveFailedNoticeTemplate;

    private bool m_saveFailedNoticePending;

    private bool m_saveFailedNoticeShown;

    /// <summary>The notice while it is up; null before the first failed save and after it faded.</summary>
    public SceneObject? SaveFailedNotice { get; private set; }

    private void WatchSaveFailures(SaveDataManager saveDataManager) => saveDataManager.SaveFailed += OnSaveFailed;

    private void OnSaveFailed(string reason)
    {
        if (!m_saveFailedNoticeShown)
        {
            m_saveFailedNoticePending = true;
            ShowPendingSaveFailedNotice();
        }
    }

    /// <summary>Shows the notice once the game's canvas exists (a save can fail before the UI is up).</summary>
    private void ShowPendingSaveFailedNotice()
    {
        if (!m_saveFailedNoticePending || m_uiManager is null || !IsAlive(m_uiManager))
        {
            return;
        }

        m_saveFailedNoticePending = false;
        m_saveFailedNoticeShown = true;
        if (m_saveFailedNoticeTemplate is null)
        {
            Log.Always(Fletch.Engine.Diagnostics.LogLevel.Error, "GameManager: no save failure notice template set");
            return;
        }

        SaveFailedNotice = m_saveFailedNoticeTemplate.Instantiate(m_uiManager.SceneObject.Transform);
    }
}
