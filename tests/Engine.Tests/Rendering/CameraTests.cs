/*
 * Checks the mapping between world, camera, viewport and screen space, and which camera counts as
 * the main one. The constructor sets up a new runtime per test with a screen of 1000 by 2000
 * pixels, on which the expected numbers rest. Screen and viewport y grow upwards, cameras look
 * along +Z, and the z of a mapped point is its distance in front of the camera.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests() => EngineRuntime.Create(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 2000 });

    /// <summary>
    /// Sets the values for both projections, so a test can switch Orthographic later and still know
    /// the scale. The tag makes it a candidate for Camera.Main.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position)
    {
        var obj = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 10f;
        camera.FieldOfView = 90f;
        return camera;
    }

    [Fact]
    public void Orthographic_camera_maps_its_view_to_the_screen()
    {
        var camera = MakeCamera(true, new Vector3(2f, 3f, -10f));

        // Half height 10 units over 1000 pixels: 100 px per unit, centred on the camera.
        Assert.Equal(new Vector3(500f, 1000f, 10f), camera.WorldToScreenPoint(new Vector3(2f, 3f, 0f)));
        // One unit right and two up from the camera: 500 + 100 and 1000 + 200.
        Assert.Equal(new Vector3(600f, 1200f, 10f), camera.WorldToScreenPoint(new Vector3(3f, 5f, 0f)));
        // Ten units below the camera is the bottom edge of the view, so viewport y is 0.
        Assert.Equal(new Vector3(0.5f, 0f, 10f), camera.WorldToViewportPoint(new Vector3(2f, -7f, 0f)));
    }

    [Theory]
    [InlineData(true, 0f, 0f, 5f)]
    [InlineData(true, 1000f, 2000f, 25f)]
    [InlineData(false, 250f, 1500f, 10f)]
    [InlineData(false, 900f, 100f, 3f)]
    public void Screen_and_world_points_round_trip(bool orthographic, float x, float y, float depth)
    {
        var camera = MakeCamera(orthographic, new Vector3(1f, -2f, -10f));
        // A roll of 0.3 radians makes sure the camera's rotation is undone too, and not just its
        // position.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Assert.Equal(depth, camera.WorldToCameraPoint(world).Z, 3);
    }

    [Fact]
    public void Perspective_projection_shrinks_with_distance()
    {
        var camera = MakeCamera(false, Vector3.Zero);

        // 90 degrees vertical: at distance d the half height is d. Screen half height is 1000 px.
        var near = camera.WorldToScreenPoint(new Vector3(0f, 1f, 2f));
        var far = camera.WorldToScreenPoint(new Vector3(0f, 1f, 4f));
        // At distance 2 the point is half the half height up, 1000 + 500; at distance 4 a quarter,
        // 1000 + 250.
        Assert.Equal(1500f, near.Y, 2);
        Assert.Equal(1250f, far.Y, 2);
    }

    [Fact]
    public void Screen_rays_start_on_the_near_plane_and_pass_through_the_point()
    {
        var perspective = MakeCamera(false, new Vector3(0f, 0f, -10f));
        var ray = perspective.ScreenPointToRay(new Vector2(750f, 1500f));
        var target = perspective.ScreenToWorldPoint(new Vector3(750f, 1500f, 20f));
        // Origin and target both lie on the line through the pixel, so their direction must match
        // the ray's.
        var toTarget = Vector3.Normalize(target - ray.Origin);

        Assert.Equal(perspective.NearClipPlane, perspective.WorldToCameraPoint(ray.Origin).Z, 4);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.9999f);

        perspective.Orthographic = true;
        var straight = perspective.ScreenPointToRay(new Vector2(750f, 1500f));
        Assert.Equal(Vector3.UnitZ, straight.Direction);
        // The pixel is 250 right of and 500 above the centre; at 100 px per unit that is 2.5 and
        // 5.
        Assert.Equal(new Vector3(2.5f, 5f, -10f + perspective.NearClipPlane), straight.Origin);
    }

    [Fact]
    public void Viewport_rect_and_render_texture_change_the_pixel_mapping()
    {
        var camera = MakeCamera(true, new Vector3(0f, 0f, -10f));
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(500f, 0f, 500f, 1000f), camera.PixelRect);
        // The view's centre falls in the middle of the pixel rectangle: 500 + 250 and 0 + 500.
        Assert.Equal(new Vector3(750f, 500f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 0f)));

        camera.Rect = new Rect(0f, 0f, 1f, 1f);
        camera.TargetTexture = new RenderTexture(64, 32);
        // With a target texture the 64 by 32 texture replaces the screen as the base, so the
        // centre is (32, 16).
        Assert.Equal(new Vector3(32f, 16f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var untagged = new SceneObject("plain").AddComponent<Camera>();
        // Without a tagged camera an untagged one is good enough.
        Assert.Same(untagged, Camera.Main);

        var tagged = MakeCamera(true, Vector3.Zero);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(untagged, Camera.Main);
        // Switching off the whole object takes the camera out just as disabling the component
        // does, which leaves none.
        untagged.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
