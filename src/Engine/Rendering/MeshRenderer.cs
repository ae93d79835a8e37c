using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> through the camera's projection, textured by the
/// material's main texture (with its offset and scale) and tinted by its colour. Triangles facing away from a
/// light from the camera are shaded darker by their normals when <see cref="Shade"/> is on. Triangles are drawn
/// farthest first (no depth buffer).
/// </summary>
public class MeshRenderer : Renderer
{
    private DrawVertex[] _vertices = new DrawVertex[64];
    private (float Depth, int Index)[] _order = new (float, int)[32];

    public bool Shade { get; set; }

    /// <summary>The material list's first entry (the one drawn).</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>The mesh drawn: the object's <see cref="MeshFilter"/> mesh.</summary>
    protected virtual Mesh? CurrentMesh => GetComponent<MeshFilter>()?.Mesh;

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || CurrentMesh is not { } mesh || mesh.Triangles.Length < 3)
        {
            return;
        }

        var material = Material;
        var tint = material?.Color ?? Color.White;
        var texture = material?.MainTexture;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        var scale = material?.MainTextureScale ?? Vector2.One;
        var matrix = Transform.LocalToWorldMatrix;
        var cameraForward = context.Camera.Transform.Forward;
        var triangleCount = mesh.Triangles.Length / 3;
        if (_order.Length < triangleCount)
        {
            _order = new (float, int)[Math.Max(triangleCount, _order.Length * 2)];
        }

        var visible = 0;
        for (var t = 0; t < triangleCount; t++)
        {
            var centre = (mesh.Vertices[mesh.Triangles[t * 3]] + mesh.Vertices[mesh.Triangles[(t * 3) + 1]] + mesh.Vertices[mesh.Triangles[(t * 3) + 2]]) / 3f;
            var world = Vector3.Transform(centre, matrix);
            if (!context.InFront(world))
            {
                continue;
            }

            _order[visible++] = (context.DepthOf(world), t);
        }

        Array.Sort(_order, 0, visible, DepthComparer.Instance);
        if (_vertices.Length < visible * 3)
        {
            _vertices = new DrawVertex[Math.Max(visible * 3, _vertices.Length * 2)];
        }

        var written = 0;
        for (var i = 0; i < visible; i++)
        {
            var t = _order[i].Index;
            for (var k = 0; k < 3; k++)
            {
                var index = mesh.Triangles[(t * 3) + k];
                var world = Vector3.Transform(mesh.Vertices[index], matrix);
                var uv = index < mesh.Uv.Length ? (mesh.Uv[index] * scale) + offset : Vector2.Zero;
                var color = index < mesh.Colors.Length ? mesh.Colors[index] * tint : tint;
                if (Shade && index < mesh.Normals.Length)
                {
                    var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[index], matrix));
                    var light = 0.45f + (0.55f * MathF.Max(0f, -Vector3.Dot(normal, cameraForward)));
                    color = new Color(color.R * light, color.G * light, color.B * light, color.A);
                }

                _vertices[written++] = new DrawVertex(context.ToScreen(world), uv, color);
            }
        }

        context.DrawList.AddTriangles(_vertices.AsSpan(0, written), texture);
    }

    private sealed class DepthComparer : IComparer<(float Depth, int Index)>
    {
        public static readonly DepthComparer Instance = new();

        // Farthest first.
        public int Compare((float Depth, int Index) x, (float Depth, int Index) y) => y.Depth.CompareTo(x.Depth);
    }
}
