namespace Fletch.Engine.Raylib.Diagnostics;

/// <summary>The kinds of raylib object <see cref="NativeResourceCounts"/> follows.</summary>
public enum NativeResourceKind
{
    Texture,
    RenderTarget,
    Font,
    Image,
    AudioStream,

    /// <summary>A GL vertex array of the batched renderer.</summary>
    VertexArray,

    /// <summary>A GL vertex or index buffer of the batched renderer.</summary>
    VertexBuffer,
}
