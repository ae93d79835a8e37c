using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>Shows a menu tutorial's pointer exactly while its tutorial (or, if set, any tutorial) is active.</summary>
public sealed class TutorialEnabler : Component
{
    public SceneObject? m_objToEnable;
    public string m_tutorialId = string.Empty;

    /// <summary>Show while any tutorial is active, whatever <see cref="m_tutorialId"/> says.</summary>
    public bool m_anyTutorial;

    protected override void OnFrame()
    {
        if (m_objToEnable is null || GameManager.Instance is not { m_data: { } data, m_saveDataManager: not null })
        {
            return;
        }

        bool show = m_anyTutorial ? data.IsAnyTutorialActive() : data.IsTutorialActive(m_tutorialId, out _);
        if (m_objToEnable.ActiveSelf != show)
        {
            m_objToEnable.SetActive(show);
        }
    }
}
