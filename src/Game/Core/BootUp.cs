using Fletch.Engine;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>The boot scene's component: waits a fixed real-time delay, then loads the main scene (1).</summary>
public sealed class BootUp : Component
{
    public const int MainSceneIndex = 1;

    /// <summary>Real time to wait before the main scene is loaded.</summary>
    public float m_delayLoadScene = 5f;

    public bool m_loadAsync = true;

    /// <summary>Scale the loading bar by the smoothing timer's progress.</summary>
    public bool m_smooth = true;

    public float m_maxSmoothLoadingTime = 2f;

    /// <summary>The loading bar, a filled image; none means no bar.</summary>
    public Image? m_loadingBar;

    private readonly Timer m_delayTimer = new();
    private readonly Timer m_loadingTimer = new();
    private SceneLoadOperation? m_asyncOperation;
    private float m_loadingFill;

    /// <summary>Fill of the loading bar, 0..1, also kept when the scene has no bar.</summary>
    public float LoadingFill => m_loadingFill;

    public SceneLoadOperation? AsyncOperation => m_asyncOperation;

    protected override void OnStarted()
    {
        m_delayTimer.Start(m_delayLoadScene, realTime: true);
        SetFill(0f);
    }

    protected override void OnFrame()
    {
        m_delayTimer.UpdateRealTime();
        m_loadingTimer.UpdateRealTime();

        if (m_delayTimer.Elapsed)
        {
            m_delayTimer.Stop();
            if (m_loadAsync)
            {
                m_asyncOperation = SceneManager.LoadSceneAsync(MainSceneIndex);
            }
            else
            {
                SceneManager.LoadScene(MainSceneIndex);
            }

            m_loadingTimer.Start(m_maxSmoothLoadingTime, realTime: true);
        }

        if (m_asyncOperation is not { } operation)
        {
            return;
        }

        if (operation.IsDone)
        {
            operation.AllowSceneActivation = true;
            SetFill(1f);
            return;
        }

        float fill = Math.Max(m_loadingFill, operation.Progress);
        if (m_smooth)
        {
            fill *= m_loadingTimer.Progress;
        }

        SetFill(Math.Clamp(fill, 0f, 1f));
    }

    private void SetFill(float fill)
    {
        m_loadingFill = fill;
        if (m_loadingBar is { } bar && IsAlive(bar))
        {
            bar.FillAmount = fill;
        }
    }
}
