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
    private readonly TriangleBatch _batch = new();
    private readonly Stack<float> _targetHeights = new();
    private int _frames;
    private bool _additive;
    private const long TextKey = 1L << 33;

    private readonly DrawOrderPlanner _planner = new();
    private int[] _order = new int[256];
    private long[] _keys = new long[256];
    private uint[] _textureIds = new uint[256];
    private bool[] _upsideDown = new bool[256];
    private TextureAtlas.Slot[] _places = new TextureAtlas.Slot[256];
    private static readonly TextureAtlas.Slot s_wholeTexture = new(0, 0, 0f, 0f, 1f, 1f);
    private int _current;
    private uint _lastDrawnTexture;
    private uint _defaultTextureId;
    private Texture? _lastTexture;
    private int _lastTextureVersion;
    private uint _lastTextureId;
    private bool _lastUpsideDown;
    private bool _lastInAtlas;
    private TextureAtlas.Slot _lastPlace;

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
        _batch.Initialize();
        _batch.BeginFrame();
        _defaultTextureId = Rlgl.GetTextureIdDefault();
        _lastTexture = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var scissorDepth = 0;
        var commands = list.Commands;
        var order = PlanOrder(list);
        TextureSwitches = 0;
        _lastDrawnTexture = 0;
        for (var n = 0; n < commands.Length; n++)
        {
            _current = order[n];
            ref readonly var command = ref commands[_current];
            // Gathered triangles go out before anything that is not more triangles: clears, text, clips and targets
            // change what the GPU does next.
            if (command.Kind != DrawCommandKind.Triangles)
            {
                _batch.Flush();
            }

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

        _batch.Flush();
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

    /// <summary>
    /// Triangles go to the GPU in one upload per run of a texture (the default, where vertex arrays exist); false sends
    /// each triangle through rlgl's immediate calls, as a quad with a repeated corner (kept for comparison and old GL).
    /// </summary>
    public bool GpuBatching { get; set; } = true;

    /// <summary>Triangle draw calls of the last frame (one per run of a texture when the GPU batch is in use).</summary>
    public int TriangleDrawCalls => _batch.DrawCalls;

    /// <summary>
    /// How often the texture changed between the last frame's draws (triangle runs and texts, the first draw
    /// counting as one): a measure of how well draws of one texture were brought together.
    /// </summary>
    public int TextureSwitches { get; private set; }

    /// <summary>
    /// The order to draw <paramref name="list"/>'s commands in: with the GPU batch, draws of one texture brought
    /// together where no pixel changes (<see cref="DrawOrderPlanner"/>); else the list's order. Also looks up each
    /// triangle command's texture once.
    /// </summary>
    private ReadOnlySpan<int> PlanOrder(DrawList list)
    {
        var commands = list.Commands;
        if (_order.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, _order.Length * 2);
            _order = new int[size];
            _keys = new long[size];
            _textureIds = new uint[size];
            _upsideDown = new bool[size];
            _places = new TextureAtlas.Slot[size];
        }

        var order = _order.AsSpan(0, commands.Length);
        var batched = _batch.Available && GpuBatching;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            order[i] = i;
            var additive = command.Additive ? 1L << 32 : 0L;
            if (command.Kind == DrawCommandKind.Triangles)
            {
                var id = _defaultTextureId;
                var upsideDown = false;
                _places[i] = s_wholeTexture;
                if (command.Texture is { } texture)
                {
                    // Runs of commands with one texture are the common case (sprites of one sheet, a figure's parts).
                    if (!ReferenceEquals(texture, _lastTexture) || texture.Version != _lastTextureVersion)
                    {
                        _lastTexture = texture;
                        _lastTextureVersion = texture.Version;
                        _lastInAtlas = batched && texture is Fletch.Engine.Rendering.Texture2D pixels && Textures.Atlas.TryGet(pixels, out _lastPlace);
                        _lastTextureId = 0;
                    }

                    if (_lastInAtlas && WithinTexture(list.GetVertices(command)))
                    {
                        id = _lastPlace.PageTexture;
                        _places[i] = _lastPlace;
                    }
                    else
                    {
                        // On its own: a texture the atlas does not hold, or one drawn repeating.
                        if (_lastTextureId == 0)
                        {
                            _lastTextureId = Textures.Get(texture, out _lastUpsideDown).Id;
                        }

                        id = _lastTextureId;
                        upsideDown = _lastUpsideDown;
                    }
                }

                _textureIds[i] = id;
                _upsideDown[i] = upsideDown;
                _keys[i] = id | additive;
            }
            else if (command.Kind == DrawCommandKind.Text)
            {
                _textureIds[i] = Fonts.Get(command.Font, command.FontSize).Texture.Id;
                _keys[i] = _textureIds[i] | additive | TextKey;
            }
        }

        _lastTexture = null;
        if (batched)
        {
            _planner.Plan(list, _keys.AsSpan(0, commands.Length), order);
        }

        return order;
    }

    /// <summary>Whether every texture coordinate stays inside the texture: one that repeats it cannot use the atlas.</summary>
    private static bool WithinTexture(ReadOnlySpan<DrawVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
        {
            if (!(v.Uv.X >= 0f && v.Uv.X <= 1f && v.Uv.Y >= 0f && v.Uv.Y <= 1f))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Counts a draw with <paramref name="textureId"/>, a switch when it is not the texture drawn last.</summary>
    private void CountDraw(uint textureId)
    {
        if (textureId != _lastDrawnTexture)
        {
            TextureSwitches++;
            _lastDrawnTexture = textureId;
        }
    }

    public void Dispose()
    {
        _batch.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private void DrawTriangles(DrawList list, in DrawCommand command)
    {
        var height = _targetHeights.Peek();
        var textureId = _textureIds[_current];
        var upsideDown = _upsideDown[_current];
        var vertices = list.GetVertices(command);
        CountDraw(textureId);
        if (_batch.Available && GpuBatching)
        {
            Gather(vertices, textureId, height, upsideDown, _places[_current]);
            return;
        }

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

    /// <summary>
    /// Appends the triangles to the GPU batch, mapped to the current target as <see cref="Emit"/> maps them. Two
    /// triangles that make a quad the draw list's way (corners 0 1 2 and 0 2 3) go in as four vertices.
    /// </summary>
    private void Gather(ReadOnlySpan<DrawVertex> vertices, uint textureId, float height, bool upsideDown, in TextureAtlas.Slot place)
    {
        var count = vertices.Length - (vertices.Length % 3);
        _batch.Reserve(count, count, textureId, out var target, out var indices, out var first);

        // x' = originX + x * scale and y' = originY + (height - y) * scale, folded into one multiply-add each.
        var onScreen = OnScreen;
        var scale = onScreen ? UnitsPerPixel : 1f;
        var originX = onScreen ? ScreenOrigin.X : 0f;
        var originY = (onScreen ? ScreenOrigin.Y : 0f) + (height * scale);
        var mapper = new VertexMapper(originX, originY, scale, upsideDown, place);
        var written = 0;
        var indexed = 0;
        for (var i = 0; i < count;)
        {
            ref readonly var v0 = ref vertices[i];
            ref readonly var v2 = ref vertices[i + 2];
            var quad = i + 6 <= count && vertices[i + 3] == v0 && vertices[i + 4] == v2;
            var base0 = (ushort)(first + written);
            mapper.Map(v0, ref target[written]);
            mapper.Map(vertices[i + 1], ref target[written + 1]);
            mapper.Map(v2, ref target[written + 2]);
            indices[indexed] = base0;
            indices[indexed + 1] = (ushort)(base0 + 1);
            indices[indexed + 2] = (ushort)(base0 + 2);
            if (quad)
            {
                mapper.Map(vertices[i + 5], ref target[written + 3]);
                indices[indexed + 3] = base0;
                indices[indexed + 4] = (ushort)(base0 + 2);
                indices[indexed + 5] = (ushort)(base0 + 3);
                written += 4;
                indexed += 6;
                i += 6;
            }
            else
            {
                written += 3;
                indexed += 3;
                i += 3;
            }
        }

        _batch.Unreserve(count - written, count - indexed);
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
        CountDraw(font.Texture.Id);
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

        _batch.Flush();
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
