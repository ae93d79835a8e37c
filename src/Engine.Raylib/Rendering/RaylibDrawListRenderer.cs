using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Raylib.Diagnostics;
using Fletch.Engine.Rendering;
using Raylib_cs;
using EngineColor = Fletch.Engine.Color;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Draws an engine <see cref="DrawList"/> with raylib. The window backend creates one after the window opens, calls
/// <see cref="Attach"/> once (installs the text measurer) and <see cref="Render(EngineRuntime)"/> (or
/// <see cref="Draw"/>) between BeginDrawing and EndDrawing every frame. Engine coordinates are y up; raylib's are y
/// down, so every y is flipped against the height of the current target.
/// </summary>
public sealed class RaylibDrawListRenderer : IDisposable
{
    private const int VerticesPerBatch = 3 * 1024;
    private const int PurgeIntervalFrames = 600;

    private readonly Utf8Buffer _text = new();
    private readonly Stack<float> _targetHeights = new();
    private int _frames;
    private bool _additive;

    public RaylibDrawListRenderer()
    {
        Fonts = new RaylibFontCache();
        Textures = new RaylibTextureCache();
        TextMeasurer = new RaylibTextMeasurer(Fonts);
    }

    public RaylibFontCache Fonts { get; }

    public RaylibTextureCache Textures { get; }

    public RaylibTextMeasurer TextMeasurer { get; }

    /// <summary>
    /// Where the engine's screen starts on the window, in raylib units (its top-left corner); the window backend sets
    /// it when the screen is letterboxed. Render targets are not affected.
    /// </summary>
    public Vector2 ScreenOrigin { get; set; }

    /// <summary>Raylib units per engine screen pixel (1 / the high-DPI scale); set by the window backend.</summary>
    public float UnitsPerPixel { get; set; } = 1f;

    /// <summary>Makes the runtime measure text with the window's fonts.</summary>
    public void Attach(EngineRuntime runtime)
    {
        var system = RenderSystem.Of(runtime);
        system.TextMeasurer = TextMeasurer;
    }

    /// <summary>Draws the runtime's current draw list (a black screen when nothing renders).</summary>
    public void Render(EngineRuntime runtime)
    {
        var system = RenderSystem.For(runtime);
        if (system is null)
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        if (!ReferenceEquals(system.TextMeasurer, TextMeasurer))
        {
            system.TextMeasurer = TextMeasurer;
        }

        Draw(system.DrawList);
        if (system.HasPendingReadbacks)
        {
            system.ServiceReadbacks(ReadBack);
        }
    }

    /// <summary>Reads a texture's pixels from the GPU (RGBA, top row first).</summary>
    public unsafe TextureReadback ReadBack(Texture texture)
    {
        var gpu = Textures.Get(texture, out var upsideDown);
        var image = Raylib_cs.Raylib.LoadImageFromTexture(gpu);
        NativeResourceCounts.Made(NativeResourceKind.Image);
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return new TextureReadback(texture, null, texture.Width, texture.Height);
            }

            if (upsideDown)
            {
                Raylib_cs.Raylib.ImageFlipVertical(&image);
            }

            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new TextureReadback(texture, pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            NativeResourceCounts.Freed(NativeResourceKind.Image);
        }
    }

    /// <summary>Draws every command of <paramref name="list"/> in order.</summary>
    public void Draw(DrawList list)
    {
        _targetHeights.Clear();
        _targetHeights.Push(list.ScreenHeight > 0 ? list.ScreenHeight : Raylib_cs.Raylib.GetScreenHeight());
        _additive = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var scissorDepth = 0;
        foreach (ref readonly var command in list.Commands)
        {
            SetBlend(command.Additive && command.Kind is DrawCommandKind.Triangles or DrawCommandKind.Text);
            switch (command.Kind)
            {
                case DrawCommandKind.Clear:
                    Raylib_cs.Raylib.ClearBackground(ToRaylib(command.Color));
                    break;
                case DrawCommandKind.Triangles:
                    DrawTriangles(list, command);
                    break;
                case DrawCommandKind.Text:
                    DrawText(list, command);
                    break;
                case DrawCommandKind.PushScissor:
                    scissorDepth++;
                    BeginScissor(command.Rect);
                    break;
                case DrawCommandKind.PopScissor:
                    scissorDepth = Math.Max(0, scissorDepth - 1);
                    if (command.VertexCount > 0)
                    {
                        BeginScissor(command.Rect);
                    }
                    else
                    {
                        Raylib_cs.Raylib.EndScissorMode();
                    }

                    break;
                case DrawCommandKind.BeginRenderTarget when command.Texture is RenderTexture target:
                    var gpuTarget = Textures.GetRenderTarget(target);
                    Raylib_cs.Raylib.BeginTextureMode(gpuTarget);
                    Rlgl.DisableBackfaceCulling();
                    _targetHeights.Push(target.Height);
                    if (command.VertexCount > 0)
                    {
                        Raylib_cs.Raylib.ClearBackground(ToRaylib(command.Color));
                    }

                    break;
                case DrawCommandKind.EndRenderTarget:
                    if (_targetHeights.Count > 1)
                    {
                        _targetHeights.Pop();
                        Raylib_cs.Raylib.EndTextureMode();
                        Rlgl.DisableBackfaceCulling();
                    }

                    break;
            }
        }

        SetBlend(false);
        if (scissorDepth > 0)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        while (_targetHeights.Count > 1)
        {
            _targetHeights.Pop();
            Raylib_cs.Raylib.EndTextureMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (++_frames % PurgeIntervalFrames == 0)
        {
            Textures.Purge();
        }
    }

    public void Dispose()
    {
        Textures.Dispose();
        Fonts.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private void DrawTriangles(DrawList list, in DrawCommand command)
    {
        var height = _targetHeights.Peek();
        var textureId = Rlgl.GetTextureIdDefault();
        var upsideDown = false;
        if (command.Texture is { } texture)
        {
            textureId = Textures.Get(texture, out upsideDown).Id;
        }

        var vertices = list.GetVertices(command);
        for (var start = 0; start < vertices.Length; start += VerticesPerBatch)
        {
            var chunk = vertices.Slice(start, Math.Min(VerticesPerBatch, vertices.Length - start));

            // raylib's batch is built for quads: a draw in triangle mode that follows one with another texture keeps
            // quad mode and shifts every later draw (garbled shapes and text). So each triangle goes as a quad whose
            // last corner repeats, with the texture set before Begin as raylib's own shape functions do.
            Rlgl.CheckRenderBatchLimit(chunk.Length / 3 * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i + 2 < chunk.Length; i += 3)
            {
                Emit(chunk[i], height, upsideDown);
                Emit(chunk[i + 1], height, upsideDown);
                Emit(chunk[i + 2], height, upsideDown);
                Emit(chunk[i + 2], height, upsideDown);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Emit(in DrawVertex v, float height, bool upsideDown)
    {
        var c = v.Color;
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

        // Engine v = 0 is the bottom of the image; raylib images store the top row first, render textures the bottom.
        Rlgl.TexCoord2f(v.Uv.X, upsideDown ? v.Uv.Y : 1f - v.Uv.Y);
        var target = ToTarget(v.Position.X, height - v.Position.Y);
        Rlgl.Vertex2f(target.X, target.Y);
    }

    private unsafe void DrawText(DrawList list, in DrawCommand command)
    {
        var height = _targetHeights.Peek();
        var font = Fonts.Get(command.Font, command.FontSize);
        var bytes = _text.Encode(list.GetText(command));
        var position = ToTarget(command.Position.X, height - command.Position.Y);
        var scale = OnScreen ? UnitsPerPixel : 1f;
        fixed (byte* data = bytes)
        {
            Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)data, position, Vector2.Zero, command.Rotation, command.FontSize * scale, command.Spacing * scale, ToRaylib(command.Color));
        }
    }

    private void BeginScissor(Engine.Rect rect)
    {
        var height = _targetHeights.Peek();
        var topLeft = ToTarget(rect.X, height - rect.YMax);
        var bottomRight = ToTarget(rect.XMax, height - rect.Y);
        var x = (int)MathF.Floor(topLeft.X);
        var top = (int)MathF.Floor(topLeft.Y);
        var width = (int)MathF.Ceiling(bottomRight.X) - x;
        var h = (int)MathF.Ceiling(bottomRight.Y) - top;
        Raylib_cs.Raylib.BeginScissorMode(x, top, Math.Max(0, width), Math.Max(0, h));
    }

    private bool OnScreen => _targetHeights.Count == 1;

    /// <summary>A y-down position on the current target; on the screen, placed in the window's viewport.</summary>
    private Vector2 ToTarget(float x, float yDown) => OnScreen ? ScreenOrigin + (new Vector2(x, yDown) * UnitsPerPixel) : new Vector2(x, yDown);

    private void SetBlend(bool additive)
    {
        if (additive == _additive)
        {
            return;
        }

        _additive = additive;
        if (additive)
        {
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        }
        else
        {
            Raylib_cs.Raylib.EndBlendMode();
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)((channel * 255f) + 0.5f), 0, 255);
}
