/*
 * Turns a clicked mesh into separate physics objects. The per-frame handler casts a ray from the
 * pointer and passes a tagged hit to Explode, which spawns the optional effects, walks the
 * triangle list and has CreateMeshPiece build one object per triangle before destroying the
 * target. Each piece gets its own mesh, whose normals must exist before the tangents are computed
 * from them. Pieces carry the same tag and a collider, so a click can break them again into four.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;

namespace TesselHelpers;

/// <summary>
/// Developer tool: clicking an object tagged "Explodable" breaks its mesh into one falling, fading tetrahedron per
/// triangle, with an explosion and a smoke effect. R reloads scene 0.
/// The game does not use it.
/// </summary>
public sealed class MeshExploder : Component
{
    public const string ExplodableTag = "Explodable";
    private const float ExplosionEffectLifetime = 5f;
    private const float SmokeEffectLifetime = 10f;
    /// <summary>
    /// Shard depth as a fraction of the target's mean world extent: bounds of 1 × 2 × 3 average 2,
    /// giving a depth of 0.6.
    /// </summary>
    private const float ExtrudeFactor = 0.3f;

    public Template? exploTemplate;
    public Template? smokeTemplate;

    private Camera? cam;

    protected override void OnStarted() => cam = Camera.Main;

    protected override void OnFrame()
    {
        // Returns after requesting the load, so a click in the same frame explodes nothing.
        if (GameInput.GetKeyDown(Key.R))
        {
            Log.Info("Scene Reload");
            SceneManager.LoadScene(0);
            return;
        }

        // The camera is looked up again while none is cached, which covers a main camera that
        // appears after start.
        if (!GameInput.PointerPressed || (cam ??= Camera.Main) is not { } camera)
        {
            return;
        }

        if (Physics3D.Raycast(camera.ScreenPointToRay(GameInput.PointerPosition), out RaycastHit hit) &&
            hit.Collider?.SceneObject is { } target && target.CompareTag(ExplodableTag))
        {
            Explode(target);
        }
    }

    /// <summary>Replaces <paramref name="target"/> by its shards.</summary>
    public void Explode(SceneObject target)
    {
        Vector3 position = target.Transform.Position;
        if (exploTemplate is not null)
        {
            Destroy(exploTemplate.Instantiate(position, Quaternion.Identity), ExplosionEffectLifetime);
        }

        if (smokeTemplate is not null)
        {
            Destroy(smokeTemplate.Instantiate(position, Quaternion.Identity), SmokeEffectLifetime);
        }

        // A target without a mesh yields no shards but still plays its effects and is destroyed.
        if (target.GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            // Shards are created where the target still stands, so its collider goes off first to
            // keep their bodies from colliding with it.
            target.GetComponent<Collider>()?.Enabled = false;
            Renderer? renderer = target.GetComponent<MeshRenderer>();
            Vector3 size = WorldBoundsSize(mesh, target.Transform);
            float extrudeSize = (size.X + size.Y + size.Z) / 3f * ExtrudeFactor;

            Vector3[] vertices = mesh.Vertices;
            Vector3[] normals = mesh.Normals;
            Vector2[] uvs = mesh.Uv;
            int[] triangles = mesh.Triangles;
            // An incomplete triple at the end is skipped: 7 indices give two triangles.
            for (int k = 0; k + 2 < triangles.Length; k += 3)
            {
                int i1 = triangles[k], i2 = triangles[k + 1], i3 = triangles[k + 2];
                // The face direction is the normalised sum of the corner normals. If they are
                // missing or cancel out it is zero, which puts the shard's apex in the triangle's
                // plane and leaves the shard flat.
                Vector3 faceNormal = SafeNormalize(NormalAt(normals, i1) + NormalAt(normals, i2) + NormalAt(normals, i3));
                CreateMeshPiece(
                    extrudeSize,
                    position,
                    renderer?.Material,
                    k / 3,
                    faceNormal,
                    vertices[i1],
                    vertices[i2],
                    vertices[i3],
                    UvAt(uvs, i1),
                    UvAt(uvs, i2),
                    UvAt(uvs, i3));
            }
        }

        Destroy(target);
    }

    /// <summary>
    /// One shard: the triangle P1 P2 P3 closed into a tetrahedron by a point behind it (against the face normal),
    /// with a 3D body, a convex collider and a <see cref="MeshFader"/>. The vertices are taken in the exploded
    /// object's local units; its rotation and scale are not applied.
    /// </summary>
    public static SceneObject CreateMeshPiece(
        float extrudeSize,
        Vector3 position,
        Material? material,
        int index,
        Vector3 faceNormal,
        Vector3 p1,
        Vector3 p2,
        Vector3 p3,
        Vector2 u1,
        Vector2 u2,
        Vector2 u3)
    {
        var piece = new SceneObject("piece_" + index.ToString(CultureInfo.InvariantCulture)) { Tag = ExplodableTag };
        piece.Transform.Position = position;
        piece.Transform.Rotation = Quaternion.Identity;

        // The apex is the centroid pushed back along the normal: (0,0,0), (3,0,0), (0,3,0) with
        // normal (0,0,1) and size 0.6 give (1, 1, -0.6).
        Vector3 a = ((p1 + p2 + p3) / 3f) - (faceNormal * extrudeSize);
        // Each face has three vertices of its own, so the recalculated normals stay flat per face
        // instead of blending across edges. The second and fourth index triples run backwards to
        // give all four faces a consistent winding; keep the vertex, index and UV orders in step.
        var mesh = new Mesh
        {
            Name = piece.Name,
            Vertices = [p1, p2, p3, p1, p2, a, p1, p3, a, p2, p3, a],
            Triangles = [0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9],
            Uv = [u1, u2, u3, u1, u2, u3, u1, u3, u3, u1, u2, u1],
        };
        mesh.RecalculateNormals();
        CalculateMeshTangents(mesh);

        piece.AddComponent<MeshFilter>().Mesh = mesh;
        piece.AddComponent<MeshRenderer>().Material = material;
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<MeshCollider>().Vertices = mesh.Vertices;
        piece.AddComponent<MeshFader>();
        return piece;
    }

    /// <summary>Per-vertex tangents from positions, normals and UVs (Lengyel's method).</summary>
    public static void CalculateMeshTangents(Mesh mesh)
    {
        Vector3[] vertices = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector2[] uvs = mesh.Uv;
        int[] triangles = mesh.Triangles;
        var sAccumulated = new Vector3[vertices.Length];
        var tAccumulated = new Vector3[vertices.Length];

        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 e1 = vertices[b] - vertices[a];
            Vector3 e2 = vertices[c] - vertices[a];
            Vector2 wa = UvAt(uvs, a), wb = UvAt(uvs, b), wc = UvAt(uvs, c);
            // With UVs (0,0), (1,0), (0,1) the denominator is 1, so sdir equals e1 and tdir equals
            // e2.
            float s1 = wb.X - wa.X, s2 = wc.X - wa.X;
            float t1 = wb.Y - wa.Y, t2 = wc.Y - wa.Y;

            // Degenerate UVs give an infinite r as in the classic formulation; guard so the tangents stay finite.
            float denominator = (s1 * t2) - (s2 * t1);
            float r = MathF.Abs(denominator) > float.Epsilon ? 1f / denominator : 0f;
            Vector3 sdir = ((t2 * e1) - (t1 * e2)) * r;
            Vector3 tdir = ((s1 * e2) - (s2 * e1)) * r;
            // Vertices shared by several triangles sum their directions, which the second loop
            // turns into one tangent.
            sAccumulated[a] += sdir;
            sAccumulated[b] += sdir;
            sAccumulated[c] += sdir;
            tAccumulated[a] += tdir;
            tAccumulated[b] += tdir;
            tAccumulated[c] += tdir;
        }

        var tangents = new Vector4[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 n = NormalAt(normals, i);
            Vector3 s = sAccumulated[i];

            // Gram-Schmidt with the normal fixed.
            Vector3 tangent = SafeNormalize(s - (n * Vector3.Dot(n, s)));
            // W stores handedness: -1 where the UVs are mirrored relative to the normal, otherwise
            // 1.
            float w = Vector3.Dot(Vector3.Cross(n, s), tAccumulated[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(tangent, w);
        }

        mesh.Tangents = tangents;
    }

    /// <summary>
    /// Measures transformed vertices, so rotation and scale count. Without the empty check, the
    /// untouched start values would subtract to negative infinity.
    /// </summary>
    private static Vector3 WorldBoundsSize(Mesh mesh, Transform transform)
    {
        if (mesh.Vertices.Length == 0)
        {
            return Vector3.Zero;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 vertex in mesh.Vertices)
        {
            Vector3 world = transform.TransformPoint(vertex);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return max - min;
    }

    /// <summary>
    /// Tolerates normal arrays shorter than the vertex array; a missing entry adds nothing to a
    /// sum.
    /// </summary>
    private static Vector3 NormalAt(Vector3[] normals, int i) => i < normals.Length ? normals[i] : Vector3.Zero;

    /// <summary>
    /// Missing UVs read as zero, so a triangle without any has a zero denominator and contributes
    /// no tangent.
    /// </summary>
    private static Vector2 UvAt(Vector2[] uvs, int i) => i < uvs.Length ? uvs[i] : Vector2.Zero;

    /// <summary>
    /// Vectors no longer than about 1e-6 become zero, because normalising a zero vector would give
    /// NaN components.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
