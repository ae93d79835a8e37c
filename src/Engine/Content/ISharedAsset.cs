namespace Fletch.Engine.Content;

/// <summary>
/// Marks objects that clones share by reference even when they were made in code rather than loaded through the
/// registry (sprites, textures, fonts, materials, sound clips, animation clips).
/// </summary>
public interface ISharedAsset
{
}
