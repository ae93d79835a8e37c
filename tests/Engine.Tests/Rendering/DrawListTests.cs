/*
 * Checks the draw commands that the render system builds from cameras and sprites, and the shapes
 * that DrawList itself turns into vertices. The sorting, camera and sprite tests fill a scene,
 * call RenderSystem.Current.Build and read the commands back, matching them to their makers
 * through SourceId. The other tests drive a DrawList of their own, which they Reset with a size
 * before drawing. The constructor sets up a new runtime with an 800 by 600 screen for each test.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Four texels wide and used at 4 pixels per unit, so each test sprite is one unit square.
    /// </summary>
    private readonly Texture2D _texture = Texture2D.Solid(4, 4, Color.White);

    public DrawListTests() => EngineRuntime.Create(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });

    /// <summary>
    /// The default mask of -1 has all bits set, so the camera sees every layer. It stands at z =
    /// -10, so sprites with a larger z are further away.
    /// </summary>
    private static Camera AddCamera(float depth, int cullingMask = -1)
    {
        var obj = new SceneObject($"camera {depth}");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        return camera;
    }

    private SpriteRenderer AddSprite(string name, string layer = SortingLayers.DefaultName, int order = 0, float z = 0f, int objectLayer = 0)
    {
        var obj = new SceneObject(name) { Layer = objectLayer };
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromTexture(_texture, 4f);
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Builds the frame and returns the source ids of its triangle commands in drawing order.
    /// Commands with id 0 belong to no source and are skipped; a source with several commands would
    /// appear several times.
    /// </summary>
    private static List<int> TriangleSources()
    {
        RenderSystem.Current.Build();
        var sources = new List<int>();
        foreach (var command in RenderSystem.Current.DrawList.Commands)
        {
            if (command.Kind == DrawCommandKind.Triangles && command.SourceId != 0)
            {
                sources.Add(command.SourceId);
            }
        }

        return sources;
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_distance()
    {
        // Layers are listed from back to front, and this order decides before anything else.
        RenderSystem.Current.SortingLayers.Define(["Background", "Default", "Front"]);
        AddCamera(0f);
        var front = AddSprite("front", "Front");
        var farHigh = AddSprite("far high order", order: 5, z: 3f);
        var near = AddSprite("near", z: -1f);
        var far = AddSprite("far", z: 2f);
        // An order of 100 does not lift it out of its layer: it is still drawn first.
        var background = AddSprite("background", "Background", order: 100);
        // Order 6 places it just above the sprite with order 5, which shows that an undefined
        // layer name sorts as Default.
        var unknownLayer = AddSprite("unknown layer sorts as default", "Nope", order: 6);

        // Within Default, order 0 comes first and the further sprite (z = 2) is drawn before the
        // nearer one (z = -1); order 5 then beats distance, although that sprite is the furthest
        // of all.
        Assert.Equal(
            [background.InstanceId, far.InstanceId, near.InstanceId, farHigh.InstanceId, unknownLayer.InstanceId, front.InstanceId],
            TriangleSources());
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_their_layers()
    {
        // The camera with the higher depth is created first, so creation order would give the
        // wrong result.
        var top = AddCamera(5f, cullingMask: 1 << 8);
        var bottom = AddCamera(-1f, cullingMask: 1 << 0);
        var world = AddSprite("world", objectLayer: 0);
        var ui = AddSprite("ui", objectLayer: 8);

        RenderSystem.Current.Build();
        var order = new List<int>();
        foreach (var command in RenderSystem.Current.DrawList.Commands)
        {
            // Runs of commands from the same source are folded into one entry, so the test does
            // not depend on how many commands a clear or a sprite takes.
            if (command.SourceId != 0 && (order.Count == 0 || order[^1] != command.SourceId))
            {
                order.Add(command.SourceId);
            }
        }

        // Each camera clears (stamped with its id) and then draws what it sees.
        Assert.Equal([bottom.InstanceId, world.InstanceId, top.InstanceId, ui.InstanceId], order);
    }

    [Fact]
    public void Sprite_quads_land_where_the_camera_projects_them()
    {
        var camera = AddCamera(0f);
        camera.OrthographicSize = 3f; // 100 px per unit on a 600 px high screen
        var sprite = AddSprite("sprite");
        sprite.Transform.Position = new Vector3(1f, 1f, 0f);
        sprite.FlipX = true;

        RenderSystem.Current.Build();
        var list = RenderSystem.Current.DrawList;
        // Single also asserts that the sprite yields exactly one command.
        var quad = list.Commands.ToArray().Single(c => c.SourceId == sprite.InstanceId);
        var vertices = list.GetVertices(quad);

        // A 1x1 unit sprite centred at (1, 1): screen (450..550, 350..450); flipped, the left texels sit on the right.
        Assert.Same(_texture, quad.Texture);
        // The first vertex keeps texture coordinate (0, 0), but the flip moves it from the left
        // edge at 450 to the right edge at 550.
        Assert.Equal(new Vector2(550f, 350f), vertices[0].Position);
        Assert.Equal(Vector2.Zero, vertices[0].Uv);
        Assert.Equal(new Vector2(450f, 450f), vertices[2].Position);
    }

    [Fact]
    public void Render_texture_cameras_draw_before_the_screen()
    {
        var screen = AddCamera(0f);
        // By depth alone this camera would draw last, so its coming first is due to the render
        // texture.
        var offscreen = AddCamera(10f);
        offscreen.TargetTexture = new RenderTexture(128, 128);
        AddSprite("sprite");

        RenderSystem.Current.Build();
        var kinds = RenderSystem.Current.DrawList.Commands.ToArray().Select(c => c.Kind).ToList();

        Assert.Equal(DrawCommandKind.BeginRenderTarget, kinds[0]);
        var end = kinds.IndexOf(DrawCommandKind.EndRenderTarget);
        Assert.True(end > 1);
        // Both cameras see the sprite, so triangles must appear inside the render target section
        // and again after it.
        Assert.Contains(DrawCommandKind.Triangles, kinds.Take(end));
        Assert.Contains(DrawCommandKind.Triangles, kinds.Skip(end));
        Assert.Equal(screen, Camera.Main);
    }

    [Fact]
    public void Nested_scissors_intersect_and_pop_restores_the_outer_clip()
    {
        var list = new DrawList();
        list.Reset(100, 100);
        list.PushScissor(new Rect(0f, 0f, 50f, 50f));
        // This rectangle spans 25 to 75 and the outer one 0 to 50, which leaves 25 to 50: a size
        // of 25.
        list.PushScissor(new Rect(25f, 25f, 50f, 50f));
        list.PopScissor();
        list.PopScissor();
        list.PopScissor(); // unbalanced pops are ignored

        var commands = list.Commands.ToArray();
        // Two pushes and two pops; the third pop finds nothing to undo and writes no command.
        Assert.Equal(4, commands.Length);
        Assert.Equal(new Rect(25f, 25f, 25f, 25f), commands[1].Rect);
        Assert.Equal(new Rect(0f, 0f, 50f, 50f), commands[2].Rect);
        // In scissor commands the vertex count serves as a flag: 1 while a clip is in force, 0
        // once the last one is popped.
        Assert.Equal(1, commands[2].VertexCount);
        Assert.Equal(0, commands[3].VertexCount);
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 4f, 0f, 4f, 4f, 0f, 4f }, 16f)] // square
    [InlineData(new[] { 0f, 0f, 0f, 4f, 4f, 4f, 4f, 0f }, 16f)] // clockwise square
    [InlineData(new[] { 0f, 0f, 6f, 0f, 6f, 6f, 4f, 6f, 4f, 2f, 2f, 2f, 2f, 6f, 0f, 6f }, 28f)] // U shape (concave)
    [InlineData(new[] { 0f, 0f, 2f, 1f, 4f, 0f, 3f, 2f, 4f, 4f, 2f, 3f, 0f, 4f, 1f, 2f }, 8f)] // star-ish concave
    public void Polygons_fill_exactly_their_area(float[] coordinates, float expectedArea)
    {
        var points = new Vector2[coordinates.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            // The attribute data is a flat list of x and y in turn, because attributes cannot hold
            // vectors.
            points[i] = new Vector2(coordinates[i * 2], coordinates[(i * 2) + 1]);
        }

        var list = new DrawList();
        list.Reset(10, 10);
        list.FillPolygon(points, Color.Red);

        var vertices = list.Vertices;
        // A simple polygon of n points splits into n - 2 triangles, so the square gives 6 vertices
        // and the U shape, with 8 points, 18.
        Assert.Equal((points.Length - 2) * 3, vertices.Length);
        var area = 0f;
        for (var i = 0; i < vertices.Length; i += 3)
        {
            var a = vertices[i].Position;
            var b = vertices[i + 1].Position;
            var c = vertices[i + 2].Position;
            // Half the absolute cross product is the triangle's area whatever its winding. As
            // nothing cancels out, triangles that overlap or spill into a notch push the sum above
            // the expected area.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        Assert.Equal(expectedArea, area, 3);
    }

    [Fact]
    public void Indexed_fills_write_each_point_once_and_keep_their_own_ranges_among_plain_ones()
    {
        var list = new DrawList();
        list.Reset(100, 100);
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        Vector2[] square = [new(10f, 10f), new(20f, 10f), new(20f, 20f), new(10f, 20f)];
        list.FillRect(new Rect(0f, 0f, 2f, 2f), Color.White);
        list.FillTriangles(square, [0, 1, 2, 0, 2, 3], red);
        list.CurrentSourceId = 7;
        // Four indices make one triangle and one left over; the incomplete rest is dropped, so the
        // command has 3. The source id set before it also stays in force for the next rectangle.
        list.FillTriangles(square, Matrix3x2.CreateTranslation(100f, 0f), [2, 1, 0, 0], blue);
        list.FillRect(new Rect(5f, 5f, 1f, 1f), Color.White);

        var commands = list.Commands.ToArray();
        // Plain fills carry no indices and write 6 vertices, two full triangles; indexed fills
        // write the 4 points once.
        Assert.Equal([0, 6, 3, 0], commands.Select(c => c.IndexCount));
        Assert.Equal([6, 4, 4, 6], commands.Select(c => c.VertexCount));
        // The starts run on from the vertex counts: 0, then 6, 6 + 4 = 10 and 10 + 4 = 14.
        Assert.Equal([0, 6, 10, 14], commands.Select(c => c.VertexStart));
        Assert.Equal([0, 0, 7, 7], commands.Select(c => c.SourceId));
        // Indices count from the command's own first vertex: they start at 0 although its vertices
        // start at 6 in the shared list.
        Assert.Equal([0, 1, 2, 0, 2, 3], list.GetIndices(commands[1]).ToArray());
        Assert.Equal(square, list.GetVertices(commands[1]).ToArray().Select(v => v.Position));
        Assert.All(list.GetVertices(commands[1]).ToArray(), v => Assert.Equal(red, v.Color));
        Assert.Equal([2, 1, 0], list.GetIndices(commands[2]).ToArray());
        Assert.Equal(square.Select(p => p + new Vector2(100f, 0f)), list.GetVertices(commands[2]).ToArray().Select(v => v.Position));
        Assert.All(list.GetVertices(commands[2]).ToArray(), v => Assert.Equal(blue, v.Color));

        // A corner outside the points is refused, and leaves nothing behind.
        var before = (list.Commands.Length, list.Vertices.Length);
        // With four points the valid indices are 0 to 3, so 4 throws. The counts are compared
        // afterwards because a half-written command would spoil what is drawn next.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.FillTriangles(square, [0, 1, 4], red));
        Assert.Equal(before, (list.Commands.Length, list.Vertices.Length));
    }

    [Fact]
    public void Polylines_keep_their_width_through_corners()
    {
        var list = new DrawList();
        list.Reset(100, 100);
        Vector2[] points = [new(0f, 0f), new(10f, 0f), new(10f, 10f)];
        list.DrawPolyline(points, 2f, Color.White);

        // Mitred corner: the outer corner vertex sits at (11, -1), the inner at (9, 1).
        var positions = list.Vertices.ToArray().Select(v => v.Position).ToList();
        // Half the width is 1, and the corner vertices move by 1 along both axes from (10, 0).
        // Being about 1.41 away from the corner instead of 1 is what keeps both segments 2 wide up
        // to the bend.
        Assert.Contains(positions, p => Vector2.Distance(p, new Vector2(11f, -1f)) < 1e-4f);
        Assert.Contains(positions, p => Vector2.Distance(p, new Vector2(9f, 1f)) < 1e-4f);
    }
}
