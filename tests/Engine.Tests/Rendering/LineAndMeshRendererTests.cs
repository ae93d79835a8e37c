/*
 * Checks the screen-space triangles that line, trail, mesh and skinned mesh renderers put into the
 * draw list, and the reading of a texture's size from a PNG header. The constructor sets up a
 * headless runtime and an orthographic camera before the test body runs, so expected positions are
 * plain arithmetic: pixel x = 50 + 10 × world x. Tests create their scene objects under that
 * current runtime, and the drawing ones mostly go through VerticesOf, which rebuilds the draw list
 * and picks out one renderer's vertices.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class LineAndMeshRendererTests
{
    public LineAndMeshRendererTests()
    {
        // 100 × 100 screen, 10 pixels per unit, the world origin at the centre.
        EngineRuntime.Create(new EngineOptions { ScreenWidth = 100, ScreenHeight = 100, HeadlessFrameDelta = 0.1 });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the visible height in units: 2 × 5 units over 100 pixels gives the 10 pixels per
        // unit that the expected values rest on.
        camera.OrthographicSize = 5f;
    }

    /// <summary>
    /// Builds the draw list anew on every call, so a property changed since the last call shows in
    /// the result. Vertices are matched by the renderer's InstanceId and restricted to triangle
    /// commands, then joined in command order.
    /// </summary>
    private static DrawVertex[] VerticesOf(Component renderer)
    {
        RenderSystem.Current.Build();
        var list = RenderSystem.Current.DrawList;
        return list.Commands.ToArray().Where(c => c.SourceId == renderer.InstanceId && c.Kind == DrawCommandKind.Triangles)
            .SelectMany(c => list.GetVertices(c).ToArray()).ToArray();
    }

    [Fact]
    public void Lines_taper_and_blend_colours_along_their_length_in_local_or_world_space()
    {
        var obj = new SceneObject("line");
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        var line = obj.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 0f)]);
        // The third point puts a cross-section at the line's midpoint, where the blended width and
        // colour can be read off.
        line.AddPosition(new Vector3(2f, 0f, 0f));
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        var vertices = VerticesOf(line);
        // The line is horizontal, so the vertices of one cross-section share an x: world -2 lands
        // on pixel 30 and world 0 on pixel 50. Their spread in y is then the width.
        var start = vertices.Where(v => MathF.Abs(v.Position.X - 30f) < 1e-3f).ToArray();
        var middle = vertices.Where(v => MathF.Abs(v.Position.X - 50f) < 1e-3f).ToArray();
        Assert.Equal(10f, start.Max(v => v.Position.Y) - start.Min(v => v.Position.Y), 3);
        // Halfway between widths 1 and 0.2 is 0.6 units, or 6 pixels.
        Assert.Equal(6f, middle.Max(v => v.Position.Y) - middle.Min(v => v.Position.Y), 3);
        Assert.Equal(new Color(0.5f, 0f, 0.5f), middle[0].Color);

        line.UseWorldSpace = false;
        Assert.Contains(VerticesOf(line), v => MathF.Abs(v.Position.X - 40f) < 1e-3f); // shifted by the transform
        // The first point, x = -2, plus the object's x = 1 gives -1, which is pixel 40 on screen.
        Assert.Equal(new Vector3(-1f, 0f, 0f), line.WorldPosition(0));
    }

    [Fact]
    public void Width_curves_and_gradients_replace_start_and_end_values()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f)]);
        // At the end of the line the curve yields 2, and the multiplier 0.5 makes that 1 unit,
        // hence the 10 pixels expected at pixel 70.
        line.WidthCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        line.WidthMultiplier = 0.5f;
        line.ColorGradient = Gradient.FromTo(Color.White, Color.Black.WithAlpha(0f));

        var end = VerticesOf(line).Where(v => MathF.Abs(v.Position.X - 70f) < 1e-3f).ToArray();
        Assert.Equal(10f, end.Max(v => v.Position.Y) - end.Min(v => v.Position.Y), 3);
        Assert.Equal(0f, end[0].Color.A, 3);
    }

    [Fact]
    public void Trails_follow_the_object_and_drop_old_points()
    {
        var obj = new SceneObject("arrow");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.TrailTime = 0.35f;
        // Moving one unit per frame exceeds this distance, so no step is too short to leave a
        // point.
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 6; i++)
        {
            obj.Transform.Position = new Vector3(i, 0f, 0f);
            EngineRuntime.Current.RunFrames(1);
        }

        // With 0.1 s per frame, points aged 0 to 0.3 s fit into 0.35 s, which makes four; the
        // range also accepts three. The last index holds the newest point, at the object's final
        // position.
        Assert.InRange(trail.PositionCount, 3, 4);
        Assert.Equal(new Vector3(5f, 0f, 0f), trail.GetPosition(trail.PositionCount - 1));
        Assert.NotEmpty(VerticesOf(trail));
    }

    [Fact]
    public void Meshes_project_through_the_camera_with_material_texture_offset()
    {
        var obj = new SceneObject("quad");
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2f, 2f);
        var renderer = obj.AddComponent<MeshRenderer>();
        var texture = Texture2D.Solid(2, 2, Color.White);
        renderer.Material = new Material { MainTexture = texture, MainTextureOffset = new Vector2(0.25f, 0f), Color = Color.Green };

        RenderSystem.Current.Build();
        var command = RenderSystem.Current.DrawList.Commands.ToArray().Single(c => c.SourceId == renderer.InstanceId);
        var vertices = RenderSystem.Current.DrawList.GetVertices(command).ToArray();

        Assert.Same(texture, command.Texture);
        // A quad is two triangles of three vertices. Its 2 units span 20 pixels around the centre,
        // so x starts at 40 and y ends at 60.
        Assert.Equal(6, vertices.Length);
        Assert.Equal(40f, vertices.Min(v => v.Position.X), 3);
        Assert.Equal(60f, vertices.Max(v => v.Position.Y), 3);
        // The quad's largest u of 1 is moved by the material's offset of 0.25.
        Assert.Equal(1.25f, vertices.Max(v => v.Uv.X), 3);
        Assert.All(vertices, v => Assert.Equal(Color.Green, v.Color));
    }

    [Fact]
    public void Skinned_mesh_renderers_draw_their_own_mesh_with_the_skin_material()
    {
        var body = new SceneObject("body").AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = Mesh.Quad();
        body.Material = new Material { Color = Color.Red };

        var vertices = VerticesOf(body);

        Assert.Equal(6, vertices.Length);
        Assert.All(vertices, v => Assert.Equal(Color.Red, v.Color));
    }

    [Fact]
    public void Png_sprites_take_their_size_from_the_file_header()
    {
        var path = Path.Combine(Path.GetTempPath(), "fletch-" + Guid.NewGuid().ToString("N") + ".png");
        // Just the 8-byte signature, the IHDR length and type, and two big-endian sizes: 0, 0, 1,
        // 0 is 256 and 0, 0, 0, 64 is 64. There is no pixel data, so the size can only come from
        // these bytes.
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64];
        File.WriteAllBytes(path, header);
        try
        {
            var texture = Texture2D.FromPngFile(path);
            Assert.NotNull(texture);
            Assert.Equal((256, 64), (texture.Width, texture.Height));
            // 256 × 64 pixels become 2.56 × 0.64 units, which pins the default of 100 pixels per
            // unit.
            Assert.Equal(new Vector2(2.56f, 0.64f), Sprite.FromTexture(texture).Size);

            // Three bytes cannot hold a signature, and the expected answer is null rather than an
            // exception.
            File.WriteAllBytes(path, [1, 2, 3]);
            Assert.Null(Texture2D.FromPngFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
