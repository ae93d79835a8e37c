using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Retires a one-shot particle effect once it has finished: back to its pool when it came from one (see
/// <see cref="CreateWithObjectHandle"/>), destroyed otherwise. The effect is its own particle system with those of
/// its children (an effect may also be a plain object whose children carry the systems); looping is switched off at
/// start.
/// </summary>
public sealed class AutoDestroyParticle : Component
{
    public ParticleSystem? m_particleSystem;

    private ObjectHandle m_handle;
    private readonly List<ParticleSystem> m_systems = [];
    private bool m_started;

    /// <summary>
    /// Keeps the pool handle of the effect, so that it returns to the pool instead of being destroyed. A pooled
    /// effect handed out again plays again from the start (its systems play by themselves only on their first start).
    /// </summary>
    public void CreateWithObjectHandle(ObjectHandle handle)
    {
        m_handle = handle;
        CollectSystems();
        if (!IsEffectAlive())
        {
            foreach (ParticleSystem system in m_systems)
            {
                system.Loop = false;
                system.Play(withChildren: false);
            }
        }
    }

    protected override void OnStarted()
    {
        CollectSystems();
        foreach (ParticleSystem system in m_systems)
        {
            system.Loop = false;
        }

        m_started = true;
    }

    protected override void OnFrame()
    {
        if (!m_started || IsEffectAlive())
        {
            return;
        }

        if (m_handle.IsValid())
        {
            ObjectHandle handle = m_handle;
            m_handle = default;
            handle.Free();
        }
        else
        {
            Destroy(SceneObject);
        }
    }

    private void CollectSystems()
    {
        m_particleSystem ??= GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>(includeInactive: true);
        GetComponentsInChildren(m_systems, includeInactive: true);
    }

    private bool IsEffectAlive()
    {
        foreach (ParticleSystem system in m_systems)
        {
            if (IsAlive(system) && system.IsAlive(withChildren: false))
            {
                return true;
            }
        }

        return false;
    }
}
