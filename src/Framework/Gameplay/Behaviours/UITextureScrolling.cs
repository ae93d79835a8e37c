using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Scrolls the texture of a raw image at a constant rate (unscaled time), e.g. a moving pattern behind a menu.
/// The game does not use it.
/// </summary>
public sealed class UITextureScrolling : Component
{
    /// <summary>Texture offset per second, in UV units.</summary>
    public Vector2 m_offsetVelocity = new(1f, 1f);
    public RawImage? m_rawImage;

    private Vector2 m_currentOffset;

    public Vector2 CurrentOffset => m_currentOffset;

    protected override void OnStarted() => m_rawImage ??= GetComponent<RawImage>();

    protected override void OnFrame()
    {
        if (m_rawImage is { } image)
        {
            // The raw image draws its texture through its UV rectangle; a material of its own gets the offset too.
            Rect uv = image.UvRect;
            image.UvRect = new Rect(Wrap(m_currentOffset.X), Wrap(m_currentOffset.Y), uv.Width, uv.Height);
            image.Material?.MainTextureOffset = m_currentOffset;
        }

        m_currentOffset += m_offsetVelocity * Time.UnscaledDeltaTime;
    }

    // The offset is periodic; keeping it in [0, 1) keeps the float precise after long runs.
    private static float Wrap(float value) => value - MathF.Floor(value);
}
