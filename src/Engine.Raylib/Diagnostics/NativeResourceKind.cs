namespace Fletch.Engine.Raylib.Diagnostics;

/// <summary>The kinds of raylib object <see cref="NativeResourceCounts"/> follows.</summary>
public enum NativeResourceKind
{
    Texture,
    RenderTarget,
    Font,
    Image,
    Sound,
    SoundAlias,
}
