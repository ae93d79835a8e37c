using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A shard of an exploded mesh: once its 3D body has come to rest it fades from opaque to transparent white over
/// <see cref="FadeDuration"/> seconds of game time and then destroys itself.
/// </summary>
public sealed class MeshFader : Component
{
    public const float FadeDuration = 2f;

    private Rigidbody? m_body;
    private Renderer? m_renderer;
    private Material? m_material;
    private bool m_fading;
    private float m_fadeTime;

    public bool IsFading => m_fading;

    protected override void OnStarted()
    {
        m_body = GetComponent<Rigidbody>();
        m_renderer = GetComponent<Renderer>();
    }

    protected override void OnFrame()
    {
        if (!m_fading)
        {
            if (m_body is { } body && !body.IsSleeping())
            {
                return;
            }

            m_fading = true;
            m_fadeTime = 0f;
        }

        m_fadeTime += Time.DeltaTime;
        float alpha = 1f - Mathf.Clamp01(m_fadeTime / FadeDuration);
        if (m_renderer is { } renderer)
        {
            // The shard's own copy, so that the other shards sharing the material keep theirs.
            m_material ??= renderer.Material = renderer.Material is { } shared ? new Material(shared) : new Material("Shard");
            m_material.Color = new Color(1f, 1f, 1f, alpha);
        }

        if (m_fadeTime >= FadeDuration)
        {
            Destroy(SceneObject);
        }
    }
}
