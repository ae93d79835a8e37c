using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Raylib.Rendering;
using Fletch.Engine.Rendering;
using Raylib_cs;
using EngineColor = Fletch.Engine.Color;
using EngineRect = Fletch.Engine.Rect;

namespace Fletch.Benchmarks;

/// <summary>
/// Submitting 760 textured quads in a window (the CPU side: building the vertex data and handing it to GL, flushed
/// before the timer stops; the frame's begin, clear and swap run outside the measured call): by our renderer from a draw list (two triangles a quad, one
/// texture) against a small raw Raylib-cs program drawing the same quads with DrawTexturePro (the baseline), and
/// through rlgl's immediate calls as the renderer did before it gathered triangles for the GPU. Needs a display: run under
/// <c>xvfb-run -a dotnet run -c Release --project tests/Benchmarks -- --filter '*RenderSubmit*'</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 120)]
public class RenderSubmitBenchmarks
{
    private const int Quads = 760;
    private const int Width = 540;
    private const int Height = 960;
    private const int Tile = 32;
    private const int WarmFrames = 150;

    private readonly DrawList m_list = new();
    private RaylibDrawListRenderer? m_renderer;
    private Raylib_cs.Texture2D m_rawTexture;
    private Fletch.Engine.Rendering.Texture2D? m_texture;
    private string m_texturePath = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "submit benchmark");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("No window: run the render benchmarks under xvfb-run.");
        }

        var pixels = new byte[Tile * Tile * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(i * 7);
            pixels[i + 1] = (byte)(i * 3);
            pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }

        // A texture from a file, as raylib loads one: both sides then sample the very same GPU texture (pixel
        // textures of this size would go into the renderer's atlas instead).
        m_texturePath = Path.Combine(Path.GetTempPath(), $"fletch-submit-bench-{Environment.ProcessId}.png");
        File.WriteAllBytes(m_texturePath, Fletch.Engine.Rendering.Texture2D.FromPixels(Tile, Tile, pixels).EncodeToPng()!);
        m_texture = Fletch.Engine.Rendering.Texture2D.FromPngFile(m_texturePath)!;
        m_renderer = new RaylibDrawListRenderer();
        m_rawTexture = m_renderer.Textures.Get(m_texture, out _);
        m_list.Reset(Width, Height);
        for (var i = 0; i < Quads; i++)
        {
            var (x, y) = Place(i);
            var p0 = new Vector2(x, Height - y - Tile);
            m_list.DrawQuad(m_texture, p0, p0 + new Vector2(0, Tile), p0 + new Vector2(Tile, Tile), p0 + new Vector2(Tile, 0), new EngineRect(0f, 0f, 1f, 1f), EngineColor.White);
        }

        // Upload, then run every path until the JIT has compiled it fully: with one frame per iteration the suite
        // runs too few calls for tiered compilation to finish, and would time tier-0 code (2× the raw program).
        for (var round = 0; round < 2; round++)
        {
            for (var frame = 0; frame < WarmFrames; frame++)
            {
                BeginFrame();
                RawRaylib();
                EndFrame();
                BeginFrame();
                OurRenderer();
                EndFrame();
                BeginFrame();
                OurRenderer_Immediate();
                EndFrame();
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(500));
        }
    }

    [IterationSetup]
    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    [IterationCleanup]
    public void EndFrame() => Raylib.EndDrawing();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer?.Dispose();
        Raylib.CloseWindow();
        File.Delete(m_texturePath);
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        var source = new Rectangle(0, 0, Tile, Tile);
        for (var i = 0; i < Quads; i++)
        {
            var (x, y) = Place(i);
            Raylib.DrawTexturePro(m_rawTexture, source, new Rectangle(x, y, Tile, Tile), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void OurRenderer() => m_renderer!.Draw(m_list);

    /// <summary>The same frame through rlgl's immediate calls (the renderer before the GPU batch).</summary>
    [Benchmark]
    public void OurRenderer_Immediate()
    {
        m_renderer!.GpuBatching = false;
        try
        {
            OurRenderer();
        }
        finally
        {
            m_renderer.GpuBatching = true;
        }
    }

    /// <summary>Top-left corner (raylib's y down) of quad <paramref name="index"/>: a grid that overlaps itself.</summary>
    private static (float X, float Y) Place(int index) => (index * 17 % (Width - Tile), index * 29 % (Height - Tile));
}
