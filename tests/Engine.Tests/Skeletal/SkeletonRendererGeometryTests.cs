/*
 * Compares the triangles the skeleton renderer draws with an outline projected independently,
 * point by point. Each case sets up a camera and a figure, runs a frame, then checks the vertices
 * against the projected points and the total triangle area against the outline's area. A second
 * frame with the figure turned repeats this for triangles that were worked out earlier.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;

namespace Fletch.Engine.Tests.Skeletal;

/// <summary>
/// The renderer fills each attachment with triangles worked out once in bone space; whatever the pose, the mirroring
/// or the camera, they must cover exactly the outline as projected this frame.
/// </summary>
public sealed class SkeletonRendererGeometryTests
{
    // A concave "C" on a turned, scaled child bone.
    private const string Figure = """
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 0.5, "y": 1, "rotation": 35, "scaleX": 1.3, "scaleY": 0.8 } ],
          "slots": [ { "name": "hook", "bone": "arm", "attachment": "hook" } ],
          "skins": { "default": { "attachments": { "hook": { "hook": { "type": "polygon",
              "points": [0, 0, 2, 0, 2, 0.5, 0.5, 0.5, 0.5, 1.5, 2, 1.5, 2, 2, 0, 2] } } } } } }
        """;

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Cached_triangles_cover_the_projected_outline_exactly(bool orthographic, bool mirrored)
    {
        EngineRuntime.Create();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(0.3f, 0.5f, -10f);
        var figure = new SceneObject("figure");
        figure.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        figure.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // The right-hand factor acts first: the figure is tilted by 0.3 about z and then turned
        // half way round y, so it is seen from behind and its winding is reversed on screen.
        figure.Transform.Rotation = mirrored
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var animation = figure.AddComponent<SkeletonAnimation>();
        animation.Initialize(SkeletonJson.Parse(Figure));
        figure.AddComponent<SkeletonRenderer>();

        for (var frame = 0; frame < 2; frame++)
        {
            EngineRuntime.Current.RunFrames(1);
            // Projected after the frame and before the figure is turned again, so both sides use
            // the same transforms.
            var projected = Project(camera, figure, animation.Skeleton!);
            var list = RenderSystem.Current.DrawList;
            var command = Assert.Single(list.Commands.ToArray(), static c => c.Kind == DrawCommandKind.Triangles);
            // Indexed: each outline point once, n - 2 triangles over them.
            var vertices = list.GetVertices(command);
            var corners = list.GetIndices(command);
            Assert.Equal(projected.Length, vertices.Length);
            // Eight outline points give 6 triangles and 18 indices.
            Assert.Equal((projected.Length - 2) * 3, corners.Length);
            for (var i = 0; i < vertices.Length; i++)
            {
                Assert.True(Vector2.Distance(projected[i], vertices[i].Position) < 0.01f, $"point {i}: {vertices[i].Position} against {projected[i]}");
            }

            var covered = 0f;
            for (var i = 0; i < corners.Length; i += 3)
            {
                // Absolute areas, since mirroring flips the sign. Overlapping triangles or ones
                // outside the outline make the sum too large, and gaps make it too small.
                covered += MathF.Abs(Triangulator.SignedArea([vertices[corners[i]].Position, vertices[corners[i + 1]].Position, vertices[corners[i + 2]].Position]));
            }

            Assert.InRange(covered / MathF.Abs(Triangulator.SignedArea(projected)), 0.9999f, 1.0001f);

            // The second frame sees another pose of the same attachment.
            figure.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        }
    }

    /// <summary>The outline mapped point by point: bone, object, camera.</summary>
    private static Vector2[] Project(Camera camera, SceneObject figure, Skeleton skeleton)
    {
        // A context with a draw list of its own, so projecting adds nothing to the list under
        // test.
        var context = new RenderContext(new DrawList());
        context.SetCamera(camera);
        var slot = skeleton.DrawOrder[0];
        var bone = slot.Bone.WorldMatrix;
        var outline = new List<Vector2>();
        slot.Attachment!.AppendOutline(outline);
        var toWorld = figure.Transform.LocalToWorldMatrix;
        // The order matters: the bone matrix works in the flat skeleton plane, the point then gets
        // z = 0, and the object's matrix and the camera follow.
        return [.. outline.Select(p => context.ToScreen(Vector3.Transform(new Vector3(Vector2.Transform(p, bone), 0f), toWorld)))];
    }
}
