using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>
/// Shows that the game is paused while the application is (the window lost its focus or was minimised): a dim with
/// "PAUSED" over every screen, gone when the player comes back. The game manager stops game time meanwhile.
/// </summary>
public sealed class PauseOverlay : Component
{
    public SceneObject? m_overlay;

    protected override void OnStarted() => Show(Application.IsPaused);

    protected override void OnApplicationPause(bool paused) => Show(paused);

    private void Show(bool paused)
    {
        if (m_overlay is null)
        {
            return;
        }

        if (paused)
        {
            // Above every window opened since.
            m_overlay.Transform.SetAsLastSibling();
        }

        m_overlay.SetActive(paused);
    }
}
