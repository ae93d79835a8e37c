using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The splash the player sees from the very first frame: the game's sky with the logo and the boot's loading bar.
/// It outlives the boot scene and stays over the main scene until that scene has something to show (its first
/// level is loaded), then fades out softly and removes itself, so the window is never black while the game starts.
/// The logo breathes gently while the boot waits, so the start never looks hung. It only covers the view: its
/// canvas group passes presses through, so nothing the game opens meanwhile waits for the fade to be tapped.
/// </summary>
public sealed class BootSplash : Component
{
    [SerializeField]
    private CanvasGroup? m_group;

    /// <summary>The logo, scaled by the breathing motion.</summary>
    [SerializeField]
    private Transform? m_logo;

    /// <summary>Seconds of the fade into the main scene.</summary>
    [SerializeField]
    private float m_fadeDuration = 0.5f;

    /// <summary>Seconds the splash waits in the main scene for a level before fading anyway.</summary>
    [SerializeField]
    private float m_maxWaitInMainScene = 8f;

    /// <summary>Relative size change of the breathing logo, and its period in seconds.</summary>
    [SerializeField]
    private float m_pulseAmount = 0.03f;

    [SerializeField]
    private float m_pulsePeriod = 1.6f;

    /// <summary>
    /// The boot's loading bar. The boot sets its fill; the splash shows that fill eased (at most a full bar per
    /// <see cref="m_barFillTime"/>), so a load that finishes within a frame still fills the bar visibly, and fills
    /// it the rest of the way while the main scene starts.
    /// </summary>
    [SerializeField]
    private Image? m_loadingBar;

    [SerializeField]
    private float m_barFillTime = 0.8f;

    /// <summary>Seconds the main scene's first level and windows settle under the splash before it fades.</summary>
    [SerializeField]
    private float m_settleTime = 0.15f;

    private float m_time;
    private float m_mainSceneTime;
    private float m_fadeTime = -1f;
    private float m_shownFill;
    private float m_readyTime = -1f;

    /// <summary>Whether the fade into the main scene has begun.</summary>
    public bool IsFading => m_fadeTime >= 0f;

    /// <summary>The fill the bar shows.</summary>
    public float ShownFill => m_shownFill;

    /// <summary>Opacity of the splash, 1 until the fade begins.</summary>
    public float Opacity => m_group?.Alpha ?? 1f;

    protected override void OnStarted()
    {
        // The boot scene's objects go with it; the splash must stay until the main scene can be seen.
        Transform.SetParent(null, worldPositionStays: false);
        SceneManager.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnFrame()
    {
        // Real frame time: the splash must not wait for a paused game.
        float delta = Time.UnscaledDeltaTime;
        m_time += delta;
        if (m_logo is { } logo)
        {
            float breath = 1f + (m_pulseAmount * MathF.Sin(m_time * 2f * MathF.PI / MathF.Max(0.01f, m_pulsePeriod)));
            logo.LocalScale = new(breath, breath, 1f);
        }

        if (!IsFading)
        {
            if (SceneManager.ActiveScene.Index != GameScenes.MainSceneIndex)
            {
                return;
            }

            m_mainSceneTime += delta;
            bool ready = GameManager.Instance is { CurrentSceneTemplate: not null } && UIManager.InstanceBase is not null;
            if (ready && m_readyTime < 0f)
            {
                m_readyTime = 0f;
            }
            else if (m_readyTime >= 0f)
            {
                m_readyTime += delta;
            }

            bool settled = m_readyTime >= m_settleTime && m_shownFill >= 1f;
            if (!settled && m_mainSceneTime < m_maxWaitInMainScene)
            {
                return;
            }

            m_fadeTime = 0f;
        }

        m_fadeTime += delta;
        float progress = Math.Clamp(m_fadeTime / MathF.Max(0.01f, m_fadeDuration), 0f, 1f);
        if (m_group is { } group)
        {
            // Ease out: the splash lets go of the view quickly at first and settles softly.
            group.Alpha = (1f - progress) * (1f - progress);
        }

        if (progress >= 1f)
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnLateFrame()
    {
        // After every frame hook, so the boot has written this frame's fill; once the main scene runs, the load
        // is done and the bar heads for full.
        if (m_loadingBar is not { } bar || !IsAlive(bar))
        {
            return;
        }

        float target = SceneManager.ActiveScene.Index == GameScenes.MainSceneIndex ? 1f : bar.FillAmount;
        float step = Time.UnscaledDeltaTime / MathF.Max(0.01f, m_barFillTime);
        m_shownFill = Math.Clamp(Math.Min(target, m_shownFill + step), m_shownFill, 1f);
        bar.FillAmount = m_shownFill;
    }
}
