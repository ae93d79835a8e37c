/*
 * Covers what happens to a camera's picture after or instead of reaching the screen: post effect
 * chains, rendering on request, reading textures back and encoding PNGs. Most tests set up a scene
 * on a 200 × 100 headless runtime, call Build and then inspect the recorded draw commands or
 * callbacks. TintEffect stands in for a real effect: it records the images it was handed and
 * passes the picture on with a tint, so a test can follow the chain from one effect to the next.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class PostEffectAndCaptureTests
{
    public PostEffectAndCaptureTests() => EngineRuntime.Create(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100 });

    private static Camera MakeCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    private sealed class TintEffect : Component, IPostEffect
    {
        public Material Material { get; } = new() { Color = new Color(1f, 0.5f, 0.5f) };

        public List<(RenderTexture Source, RenderTexture? Destination)> Calls { get; } = [];

        /// <summary>
        /// The blit is what hands the picture on; a null destination means the camera's own output,
        /// here the screen.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source, destination));
            Graphics.Blit(source, destination, Material);
        }
    }

    [Fact]
    public void Post_effects_draw_the_camera_into_an_image_and_copy_it_through_the_chain()
    {
        var camera = MakeCamera();
        // The right half of the 200 × 100 screen: a viewport of 100 × 100 pixels starting at x =
        // 100.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var first = camera.SceneObject.AddComponent<TintEffect>();
        var second = camera.SceneObject.AddComponent<TintEffect>();
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(Texture2D.Solid(4, 4, Color.White), 4f);

        RenderSystem.Current.Build();
        var commands = RenderSystem.Current.DrawList.Commands.ToArray();

        var source = first.Calls.Single().Source;
        Assert.Equal((100, 100), (source.Width, source.Height)); // the camera's viewport size
        // The chain runs in the order the components were added: the first effect's output image
        // is the second one's input, and the last effect gets null.
        Assert.Same(second.Calls.Single().Source, first.Calls.Single().Destination);
        Assert.Null(second.Calls.Single().Destination);

        // The sprite is drawn into the first image, not on the screen.
        var begin = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.BeginRenderTarget && c.Texture == source);
        var spriteDraw = Array.FindIndex(commands, c => c.SourceId == sprite.InstanceId);
        // Searching from begin finds the end that follows this target's start, not one belonging
        // to an earlier target.
        var end = Array.FindIndex(commands, begin, c => c.Kind == DrawCommandKind.EndRenderTarget);
        Assert.True(begin < spriteDraw && spriteDraw < end);

        // The last copy lands on the camera's part of the screen, tinted by the material.
        var final = commands.Last(c => c.SourceId == second.InstanceId && c.Kind == DrawCommandKind.Triangles);
        var vertices = RenderSystem.Current.DrawList.GetVertices(final);
        Assert.Same(first.Calls.Single().Destination, final.Texture);
        // The leftmost vertex sits at the viewport's edge, so the copy does not spill over the
        // left half of the screen.
        Assert.Equal(100f, vertices.ToArray().Min(v => v.Position.X));
        Assert.Equal(new Color(1f, 0.5f, 0.5f), vertices[0].Color);
        // Blit assigns the source image to the material's MainTexture, so a material holds on to
        // the last image it was used with.
        Assert.Same(final.Texture, second.Material.MainTexture);
    }

    [Fact]
    public void Disabled_cameras_render_on_request_and_tell_when_they_did()
    {
        var camera = MakeCamera();
        camera.TargetTexture = new RenderTexture(32, 32);
        // With the camera disabled, the first Build must skip it, so any later render stems from
        // the explicit request.
        camera.Enabled = false;
        var renders = 0;
        camera.Rendered += _ => renders++;

        RenderSystem.Current.Build();
        Assert.Equal(0, renders);

        // The request is consumed by the next Build, which draws into the target texture and
        // raises Rendered once.
        camera.Render();
        RenderSystem.Current.Build();
        Assert.Equal(1, renders);
        Assert.Contains(RenderSystem.Current.DrawList.Commands.ToArray(), c => c.Kind == DrawCommandKind.BeginRenderTarget && c.Texture == camera.TargetTexture);

        RenderSystem.Current.Build();
        Assert.Equal(1, renders); // once per request
    }

    [Fact]
    public void Readbacks_without_a_backend_complete_empty_in_the_next_frame_and_with_one_when_served()
    {
        var texture = new RenderTexture(8, 8);
        var results = new List<TextureReadback>();
        // Gets the runtime past its first frame before the request is made, so that the two frames
        // below are ordinary ones.
        EngineRuntime.Current.RunFrames(1);
        RenderSystem.Current.RequestReadback(texture, results.Add);
        EngineRuntime.Current.RunFrames(1); // a backend may still serve it after this frame
        Assert.Empty(results);
        EngineRuntime.Current.RunFrames(1);
        // With nobody serving it, the request still completes, but with Succeeded false, so
        // callers are not left waiting.
        Assert.False(Assert.Single(results).Succeeded);

        RenderSystem.Current.RequestReadback(texture, results.Add);
        // Serving calls the request's callback at once, without another frame. The buffer holds 4
        // bytes for each of the 8 × 8 pixels, and the result lands at index 1, after the failed
        // one.
        RenderSystem.Current.ServiceReadbacks(t => new TextureReadback(t, new byte[8 * 8 * 4], 8, 8));
        Assert.True(results[1].Succeeded);
        Assert.False(RenderSystem.Current.HasPendingReadbacks);
    }

    [Fact]
    public void Png_encoding_writes_the_pixels_losslessly()
    {
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The 24 values run from 0 to 230 without wrapping, so they are all different and a
            // swapped channel, pixel or row would be noticed.
            pixels[i] = (byte)(i * 10);
        }

        var png = Texture2D.FromPixels(3, 2, pixels).EncodeToPng()!;

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // After the 8-byte signature come the chunk's length and type, 4 bytes each, so the width
        // starts at 16 and the height at 20.
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // IHDR ends at 8 + 4 + 4 + 13 + 4 (checksum) = 33. There the next chunk begins with its
        // length, followed by its type at 37 and data at 41.
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, 37, 4));
        using var inflate = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // Each of the two rows is one filter byte plus 3 × 4 colour bytes.
        Assert.Equal((1 + 12) * 2, rows.Length);
        // Skips the filter bytes at 0 and 13. Equality with the input means that rows are stored
        // unfiltered and in the array's order.
        Assert.Equal(pixels[..12], rows[1..13]);
        Assert.Equal(pixels[12..], rows[14..]);
    }
}
