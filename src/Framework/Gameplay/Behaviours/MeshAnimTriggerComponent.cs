using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A "bump" on demand: <see cref="TriggerAnimation"/> fires a trigger of the object's animation state machine and,
/// optionally, runs its renderers' colour through a gradient and back (forward in the first half of
/// <see cref="m_colorAnimDuration"/>, backward in the second), ending on the gradient's start colour.
/// The game does not use it.
/// </summary>
public sealed class MeshAnimTriggerComponent : Component
{
    public Animator? m_animator;
    public string m_animTriggerParamName = "Bump";
    public bool m_useColorAnim;
    public MeshRenderer[] m_renderers = [];
    public Gradient m_gradient = new();

    /// <summary>Seconds for the way there and back.</summary>
    public float m_colorAnimDuration = 1f;

    private readonly Timer m_colorTimer = new();
    private int m_revertIndex;
    private Material?[]? m_materials;

    public bool IsAnimatingColor => m_colorTimer.State != TimerState.Disabled;

    public void TriggerAnimation()
    {
        m_animator?.SetTrigger(m_animTriggerParamName);
        if (m_useColorAnim)
        {
            m_revertIndex = 1;
            m_colorTimer.Start(m_colorAnimDuration / 2f);
        }
    }

    protected override void OnFrame()
    {
        if (!m_useColorAnim)
        {
            return;
        }

        m_colorTimer.Update();
        if (m_colorTimer.State == TimerState.Disabled)
        {
            return;
        }

        float progress = m_colorTimer.Progress;
        SetColor(m_gradient.Evaluate(m_revertIndex == 1 ? progress : 1f - progress));

        if (m_colorTimer.Elapsed)
        {
            m_revertIndex--;
            if (m_revertIndex < 0)
            {
                m_colorTimer.Stop();
            }
            else
            {
                m_colorTimer.Start(m_colorAnimDuration / 2f);
            }
        }
    }

    private void SetColor(Color color)
    {
        // Each renderer gets its own material once, so that other objects sharing the material keep their colour.
        m_materials ??= new Material?[m_renderers.Length];
        for (int i = 0; i < m_renderers.Length; i++)
        {
            if (m_renderers[i] is not { IsDestroyed: false } renderer)
            {
                continue;
            }

            if (m_materials[i] is null || !ReferenceEquals(renderer.Material, m_materials[i]))
            {
                m_materials[i] = renderer.Material = renderer.Material is { } shared ? new Material(shared) : new Material("Bump");
            }

            m_materials[i]!.Color = color;
        }
    }
}
