namespace Fletch.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>Fills the current target (screen or render texture) with a colour.</summary>
    Clear,

    /// <summary>A list of triangles (three vertices each), optionally textured.</summary>
    Triangles,

    /// <summary>One line of text.</summary>
    Text,

    /// <summary>Clips following commands to a rectangle (nested scissors intersect).</summary>
    PushScissor,

    PopScissor,

    /// <summary>Following commands draw into a render texture until <see cref="EndRenderTarget"/>.</summary>
    BeginRenderTarget,

    EndRenderTarget,
}
