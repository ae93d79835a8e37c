/*
 * Checks how a mesh is broken into pieces, from the geometry of one piece up to the replacement of
 * a whole object. A single piece is built directly from a triangle's corners, normal and texture
 * coordinates, and the tangent calculation is tried on one triangle. The last test runs the full
 * path: exploding an object, letting one frame pass and looking for the pieces among the scene's
 * root objects.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class MeshExploderTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void A_piece_is_a_tetrahedron_behind_its_triangle()
    {
        var material = new Material("Stone");
        SceneObject piece = MeshExploder.CreateMeshPiece(
            0.5f,
            new Vector3(1f, 2f, 3f),
            material,
            3,
            Vector3.UnitZ,
            new Vector3(0f, 0f, 0f),
            new Vector3(1f, 0f, 0f),
            new Vector3(0f, 1f, 0f),
            new Vector2(0f, 0f),
            new Vector2(1f, 0f),
            new Vector2(0f, 1f));

        Assert.Equal("piece_3", piece.Name);
        Assert.Equal(MeshExploder.ExplodableTag, piece.Tag);
        Assert.Equal(new Vector3(1f, 2f, 3f), piece.Transform.Position);
        Mesh mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
        // Four faces with three vertices each: no vertex is shared, so each face can have its own
        // normal and texture coordinates.
        Assert.Equal(12, mesh.Vertices.Length);
        // The second and fourth faces are listed in reverse, which flips their winding and so the
        // side they face.
        Assert.Equal([0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9], mesh.Triangles);

        // The apex sits extrudeSize behind the triangle's centre.
        Assert.Equal(new Vector3(1f / 3f, 1f / 3f, -0.5f), mesh.Vertices[5]);
        Assert.Equal(12, mesh.Tangents.Length);
        Assert.Same(material, piece.GetComponent<MeshRenderer>()!.Material);
        Assert.NotNull(piece.GetComponent<Rigidbody>());
        Assert.Equal(mesh.Vertices, piece.GetComponent<MeshCollider>()!.Vertices);
        Assert.NotNull(piece.GetComponent<MeshFader>());
    }

    [Fact]
    public void Tangents_follow_the_direction_of_growing_u()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f)],
            Uv = [Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };

        // Tangents are written into the mesh from its vertices, texture coordinates, normals and
        // triangles, so these are filled in first.
        MeshExploder.CalculateMeshTangents(mesh);

        // u grows along +x, which gives the tangent. Normal × tangent is (0, −1, 0) while v grows
        // along +y, so the handedness in w is −1.
        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector4(1f, 0f, 0f, -1f), t));
    }

    [Fact]
    public void Exploding_replaces_the_object_by_one_piece_per_triangle()
    {
        var target = new SceneObject("Block") { Tag = MeshExploder.ExplodableTag };
        target.AddComponent<MeshFilter>().Mesh = Mesh.Quad(2f, 2f);
        target.AddComponent<MeshRenderer>();
        var exploder = new SceneObject("Exploder").AddComponent<MeshExploder>();

        exploder.Explode(target);
        // The frame lets the destruction of the target take effect before it is checked.
        m_runtime.RunFrames(1);

        Assert.True(target.IsDestroyed);
        var pieces = SceneManagerRoots().Where(o => o.Name.StartsWith("piece_", StringComparison.Ordinal)).Select(o => o.Name).ToList();
        // A quad consists of two triangles, and the pieces are numbered from 0.
        Assert.Equal(["piece_0", "piece_1"], pieces);
    }

    private static IEnumerable<SceneObject> SceneManagerRoots() => Fletch.Engine.Scenes.SceneManager.ActiveScene.RootObjects;
}
