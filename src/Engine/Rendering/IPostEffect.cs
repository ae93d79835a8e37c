namespace Fletch.Engine.Rendering;

/// <summary>
/// A component on a camera's object that post-processes the camera's image: the camera draws into
/// <paramref name="source"/>, and the effect must copy it on, usually with <see cref="Graphics.Blit"/>, into
/// <paramref name="destination"/> (null: the camera's own target, the screen or its target texture). Effects run
/// in component order; each one's destination is the next one's source.
/// </summary>
public interface IPostEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
