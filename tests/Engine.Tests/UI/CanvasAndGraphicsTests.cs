/*
 * Tests canvas scaling and layout, the triangles and scissor commands that images and masks
 * produce, and pointer hits through a camera canvas. Each test first calls EngineRuntime.Create,
 * then builds a small scene, because the scene, RenderSystem.Current and EventSystem.Current
 * belong to the running engine. Drawing is checked by building the draw list and picking out
 * commands by the InstanceId of the graphic that issued them.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class CanvasAndGraphicsTests
{
    /// <summary>
    /// Builds the draw list anew on each call, so changes made to the graphic just before are
    /// included. Commands of other graphics and of other kinds, such as scissor changes, are
    /// skipped; a graphic that draws nothing gives an empty list.
    /// </summary>
    private static List<Vector2> Positions(Graphic graphic)
    {
        RenderSystem.Current.Build();
        var list = RenderSystem.Current.DrawList;
        var positions = new List<Vector2>();
        foreach (var command in list.Commands)
        {
            if (command.SourceId == graphic.InstanceId && command.Kind == DrawCommandKind.Triangles)
            {
                foreach (var vertex in list.GetVertices(command))
                {
                    positions.Add(vertex.Position);
                }
            }
        }

        return positions;
    }

    /// <summary>
    /// The reference is 1080 × 1920. On a 1080 × 960 screen the width ratio is 1 and the height
    /// ratio 0.5, so match 0 gives 1 and match 1 gives 0.5. Match 0.5 gives the geometric mean, √(1
    /// × 0.5) ≈ 0.7071, and not the average 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Canvas_scale_follows_the_screen_against_the_reference(int width, int height, float match, float expected)
    {
        EngineRuntime.Create(new EngineOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = UITestScene.MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        canvas.UpdateLayout();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures itself in its own units, so size times scale is the screen: 540 ×
        // 960 at scale 0.5 gives 1080 × 1920.
        Assert.Equal(new Vector2(width, height) / expected, canvas.RectTransform.Size);

        // A full-stretch child covers the whole screen in world (= screen) coordinates.
        var panel = new SceneObject("panel", isRect: true);
        panel.Transform.SetParent(canvas.Transform, false);
        panel.RectTransform!.StretchToParent();
        Assert.True(panel.RectTransform.ContainsWorldPoint(new Vector3(1f, 1f, 0f)));
        Assert.True(panel.RectTransform.ContainsWorldPoint(new Vector3(width - 1f, height - 1f, 0f)));
    }

    [Fact]
    public void A_canvas_lays_out_its_tree_as_soon_as_it_is_active()
    {
        EngineRuntime.Create(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var obj = new SceneObject("canvas", isRect: true);
        // The object is switched off while the canvas and its child are added, so that the layout
        // checked below can come only from SetActive(true); UpdateLayout is not called here.
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        var panel = new SceneObject("panel", isRect: true);
        panel.Transform.SetParent(obj.Transform, false);
        panel.RectTransform!.StretchToParent();

        obj.SetActive(true);

        Assert.Equal(new Vector2(1080f, 1920f), panel.RectTransform.Size);
        // Size is in canvas units but Position is in screen units: the centre of a 540 × 960
        // screen is (270, 480).
        Assert.Equal(new Vector3(270f, 480f, 0f), panel.Transform.Position);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        EngineRuntime.Create();
        var canvas = UITestScene.MakeCanvas();
        var texture = Texture2D.Solid(30, 30, Color.White);
        var image = UITestScene.AddGraphic<Image>(canvas.Transform, "panel", new Vector2(500f, 500f), new Vector2(300f, 100f));
        image.Sprite = Sprite.Create(texture, new Rect(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));
        image.Type = ImageType.Sliced;

        // Neighbouring slices share their edges, so rounding and Distinct leave one x per column
        // line.
        var xs = Positions(image).Select(p => MathF.Round(p.X, 3)).Distinct().OrderBy(x => x).ToArray();
        // The image spans 500 ± 150, and the 10 wide borders put the inner lines at 360 and 640.
        Assert.Equal([350f, 360f, 640f, 650f], xs);

        // Smaller than both borders: the borders shrink together.
        image.RectTransform.SizeDelta = new Vector2(10f, 100f);
        xs = Positions(image).Select(p => MathF.Round(p.X, 3)).Distinct().OrderBy(x => x).ToArray();
        // Two borders of 10 do not fit in a width of 10, so each shrinks to 5. The inner lines
        // meet at 500 and the middle column vanishes, leaving three x values instead of four.
        Assert.Equal([495f, 500f, 505f], xs);
    }

    [Fact]
    public void Simple_images_preserve_aspect_and_canvas_groups_fade_them()
    {
        EngineRuntime.Create();
        var canvas = UITestScene.MakeCanvas();
        var image = UITestScene.AddGraphic<Image>(canvas.Transform, "icon", new Vector2(500f, 500f), new Vector2(200f, 100f));
        image.Sprite = Sprite.FromTexture(Texture2D.Solid(10, 10, Color.White));
        image.PreserveAspect = true;
        // The group sits on the canvas object, so its alpha has to reach the image from an
        // ancestor.
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var positions = Positions(image);
        // A square sprite in a 200 × 100 rect is limited by the height and becomes 100 × 100,
        // centred on x = 500.
        Assert.Equal(450f, positions.Min(p => p.X), 3);
        Assert.Equal(550f, positions.Max(p => p.X), 3);
        var command = RenderSystem.Current.DrawList.Commands.ToArray().First(c => c.SourceId == image.InstanceId);
        // A first command of another kind yields 0 here, so the test fails instead of reading
        // vertices that are not there.
        Assert.Equal(0.5f, command.Kind == DrawCommandKind.Triangles ? RenderSystem.Current.DrawList.GetVertices(command)[0].Color.A : 0f, 3);
    }

    [Fact]
    public void Masks_clip_drawing_and_hidden_objects_draw_nothing()
    {
        EngineRuntime.Create();
        var canvas = UITestScene.MakeCanvas();
        var viewport = UITestScene.MakeRect(canvas.Transform, "viewport", new Vector2(300f, 300f), new Vector2(200f, 100f));
        // Hiding the mask's own image must not stop it from clipping; the last assertion checks
        // that the image is absent from the draw list.
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.AddComponent<Image>();
        // Larger than the viewport on all sides, so it depends on the clip.
        var inside = UITestScene.AddGraphic<Image>(viewport.Transform, "inside", new Vector2(300f, 300f), new Vector2(500f, 500f));
        var hidden = UITestScene.AddGraphic<Image>(canvas.Transform, "hidden", new Vector2(300f, 300f), new Vector2(50f, 50f));
        hidden.SceneObject.SetActive(false);

        RenderSystem.Current.Build();
        var commands = RenderSystem.Current.DrawList.Commands.ToArray();
        // FindIndex gives -1 when nothing matches. A missing push then throws at the indexing
        // below, and a missing draw or pop breaks the order check.
        var push = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PushScissor);
        var draw = Array.FindIndex(commands, c => c.SourceId == inside.InstanceId);
        var pop = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.PopScissor);

        // The scissor is the viewport's rect given by its lower corner: 300 - 100 = 200 and 300 -
        // 50 = 250.
        Assert.Equal(new Rect(200f, 250f, 200f, 100f), commands[push].Rect);
        Assert.True(push < draw && draw < pop);
        Assert.DoesNotContain(commands, c => c.SourceId == hidden.InstanceId);
        Assert.DoesNotContain(commands, c => c.SourceId == viewport.GetComponent<Image>()!.InstanceId);
    }

    [Fact]
    public void Camera_canvases_map_pointer_hits_through_the_camera()
    {
        EngineRuntime.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 9.6f;
        var canvas = UITestScene.MakeCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5f;
        // The mode, camera and distance are set first, so this layout places the canvas in front
        // of the camera before the button is added.
        canvas.UpdateLayout();
        var button = new SceneObject("button", isRect: true);
        button.Transform.SetParent(canvas.Transform, false);
        var rect = button.RectTransform!;
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = new Vector2(300f, 0f); // right of the centre
        button.AddComponent<Image>();

        // The plane lies 5 in front of a camera at z = -10, so at z = -5.
        Assert.Equal(new Vector3(0f, 0f, -5f), canvas.Transform.Position);
        // The screen centre is x = 540, and 300 to the right of it is 840.
        Assert.Equal(new Vector2(840f, 960f), canvas.WorldToScreen(rect.Position));
        // The button covers x 740 to 940 and y 860 to 1060. This point is inside but off its
        // centre, while the screen centre used next is outside, with no other graphic there to
        // hit.
        Assert.NotNull(EventSystem.Current.RaycastTopMost(new Vector2(840f, 1000f)));
        Assert.Null(EventSystem.Current.RaycastTopMost(new Vector2(540f, 960f)));
    }
}
