using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>Triangles in local space: vertices, optional UVs, normals and colours, and index triples.</summary>
public sealed class Mesh : ISharedAsset
{
    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    /// <summary>Tangents per vertex (xyz) with the bitangent's sign in w; empty unless something computes them.</summary>
    public Vector4[] Tangents { get; set; } = [];

    /// <summary>A unit quad centred on the origin facing -z (towards a default camera).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) => new()
    {
        Name = "Quad",
        Vertices = [new(-width / 2, -height / 2, 0f), new(-width / 2, height / 2, 0f), new(width / 2, height / 2, 0f), new(width / 2, -height / 2, 0f)],
        Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>Normals per vertex from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            var a = Vertices[Triangles[i]];
            var b = Vertices[Triangles[i + 1]];
            var c = Vertices[Triangles[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            normals[Triangles[i]] += n;
            normals[Triangles[i + 1]] += n;
            normals[Triangles[i + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitZ;
        }

        Normals = normals;
    }
}
