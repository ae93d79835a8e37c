using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Retires a one-shot particle effect once it has finished: back to its pool when it came from one (see
/// <see cref="CreateWithObjectHandle"/>), destroyed otherwise. Looping is switched off at start.
/// </summary>
public sealed class AutoDestroyParticle : Component
{
    public ParticleSystem? m_particleSystem;

    [NonSerialized]
    private ObjectHandle m_handle;

    /// <summary>
    /// Keeps the pool handle of the effect, so that it returns to the pool instead of being destroyed. A pooled
    /// effect handed out again plays again from the start (its system plays by itself only on its first start).
    /// </summary>
    public void CreateWithObjectHandle(ObjectHandle handle)
    {
        m_handle = handle;
        m_particleSystem ??= GetComponent<ParticleSystem>();
        if (m_particleSystem is { } system && !system.IsAlive())
        {
            system.Loop = false;
            system.Play();
        }
    }

    protected override void OnStarted()
    {
        m_particleSystem ??= GetComponent<ParticleSystem>();
        m_particleSystem?.Loop = false;
    }

    protected override void OnFrame()
    {
        if (m_particleSystem is { } system && system.IsAlive())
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
}
