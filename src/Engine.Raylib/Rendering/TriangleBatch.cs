using Fletch.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// Triangles gathered on the CPU and sent to the GPU in one upload and one draw call per run of the same texture,
/// through a vertex array object of our own drawn with raylib's default shader and its current matrices. Vertices are
/// indexed, so a quad costs four vertices and six indices, as in raylib's own batch; a draw holds at most 65,536
/// vertices (raylib draws 16-bit indices). Whatever
/// raylib batched before (text) is drawn first, so the order of the draw list holds. Without vertex arrays (an old
/// GL) <see cref="Available"/> is false and the renderer sends triangles through rlgl instead.
/// </summary>
internal sealed unsafe class TriangleBatch : IDisposable
{
    private const int MinimumBufferBytes = 64 * 1024;
    private const int MaxVerticesPerDraw = ushort.MaxValue + 1;

    private BatchVertex[] _vertices = new BatchVertex[4096];
    private ushort[] _indices = new ushort[6144];
    // A ring of buffer sets: a flush never rewrites the buffers a draw just handed to the driver, which would make it
    // wait for that draw to finish (measured: the draw call then takes as long as the GPU's whole previous frame).
    private const int RingSize = 3;
    private readonly uint[] _vaos = new uint[RingSize];
    private readonly uint[] _vbos = new uint[RingSize];
    private readonly uint[] _ebos = new uint[RingSize];
    private readonly int[] _vboSizes = new int[RingSize];
    private readonly int[] _eboSizes = new int[RingSize];
    private int _ring;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vboBytes;
    private int _eboBytes;
    private bool _initialized;

    /// <summary>Vertices gathered.</summary>
    public int Count { get; private set; }

    /// <summary>Indices gathered (three per triangle).</summary>
    public int IndexCount { get; private set; }

    public uint Texture { get; private set; }

    /// <summary>Whether the GPU path works here; false until <see cref="Initialize"/> found vertex arrays.</summary>
    public bool Available => _vao != 0;

    /// <summary>Draws submitted in the current frame (one per texture run), for diagnostics and tests.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Creates the vertex array once a GL context exists.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        for (var i = 0; i < RingSize; i++)
        {
            _vaos[i] = Rlgl.LoadVertexArray();
            if (_vaos[i] == 0)
            {
                return;
            }

            NativeResourceCounts.Made(NativeResourceKind.VertexArray);
        }

        _vao = _vaos[0];
    }

    /// <summary>Moves on to the next buffer set of the ring.</summary>
    private void NextBuffers()
    {
        _vbos[_ring] = _vbo;
        _ebos[_ring] = _ebo;
        _vboSizes[_ring] = _vboBytes;
        _eboSizes[_ring] = _eboBytes;
        _ring = (_ring + 1) % RingSize;
        _vao = _vaos[_ring];
        _vbo = _vbos[_ring];
        _ebo = _ebos[_ring];
        _vboBytes = _vboSizes[_ring];
        _eboBytes = _eboSizes[_ring];
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> more vertices and <paramref name="indices"/> indices of
    /// <paramref name="texture"/> (flushing first on a texture change or a full draw); <paramref name="first"/> is the
    /// number of the first reserved vertex, which the indices count from.
    /// </summary>
    public void Reserve(int vertices, int indices, uint texture, out Span<BatchVertex> vertexSpan, out Span<ushort> indexSpan, out int first)
    {
        if (Count > 0 && (texture != Texture || Count + vertices > MaxVerticesPerDraw))
        {
            Flush();
        }

        Texture = texture;
        if (Count + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, Count + vertices));
        }

        if (IndexCount + indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
        }

        first = Count;
        vertexSpan = _vertices.AsSpan(Count, vertices);
        indexSpan = _indices.AsSpan(IndexCount, indices);
        Count += vertices;
        IndexCount += indices;
    }

    /// <summary>Gives back what <see cref="Reserve"/> took but was not written.</summary>
    public void Unreserve(int vertices, int indices)
    {
        Count -= vertices;
        IndexCount -= indices;
    }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>Draws what was gathered (after raylib's own pending batch) and empties the batch.</summary>
    public void Flush()
    {
        if (Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var bytes = Count * BatchVertex.Size;
        var indexBytes = IndexCount * sizeof(ushort);
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableVertexArray(_vao);
        EnsureBuffers(bytes, indexBytes, locations);
        fixed (BatchVertex* data = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, bytes, 0);
        }

        fixed (ushort* data = _indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, data, indexBytes, 0);
        }

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapDiffuse], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Count = 0;
        IndexCount = 0;
        NextBuffers();
        DrawCalls++;
    }

    public void Dispose()
    {
        _vbos[_ring] = _vbo;
        _ebos[_ring] = _ebo;
        for (var i = 0; i < RingSize; i++)
        {
            if (_vbos[i] != 0)
            {
                UnloadBuffer(_vbos[i]);
            }

            if (_ebos[i] != 0)
            {
                UnloadBuffer(_ebos[i]);
            }

            if (_vaos[i] != 0)
            {
                Rlgl.UnloadVertexArray(_vaos[i]);
                NativeResourceCounts.Freed(NativeResourceKind.VertexArray);
            }

            _vbos[i] = _ebos[i] = _vaos[i] = 0;
        }

        _vao = _vbo = _ebo = 0;
    }

    /// <summary>
    /// A vertex buffer of at least <paramref name="bytes"/> with the default shader's attributes bound to it, and an
    /// index buffer of at least <paramref name="indexBytes"/>, both in the bound vertex array.
    /// </summary>
    private void EnsureBuffers(int bytes, int indexBytes, int* locations)
    {
        if (_ebo == 0 || _eboBytes < indexBytes)
        {
            if (_ebo != 0)
            {
                UnloadBuffer(_ebo);
            }

            _eboBytes = Math.Max(Math.Max(indexBytes, _eboBytes * 2), MinimumBufferBytes);
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboBytes, true);
            NativeResourceCounts.Made(NativeResourceKind.VertexBuffer);
        }

        if (_vbo != 0 && _vboBytes >= bytes)
        {
            return;
        }

        if (_vbo != 0)
        {
            UnloadBuffer(_vbo);
        }

        _vboBytes = Math.Max(Math.Max(bytes, _vboBytes * 2), MinimumBufferBytes);
        _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
        NativeResourceCounts.Made(NativeResourceKind.VertexBuffer);
        Bind((uint)locations[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, BatchVertex.PositionOffset);
        Bind((uint)locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, BatchVertex.UvOffset);
        Bind((uint)locations[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, BatchVertex.ColorOffset);
    }

    private static void UnloadBuffer(uint buffer)
    {
        Rlgl.UnloadVertexBuffer(buffer);
        NativeResourceCounts.Freed(NativeResourceKind.VertexBuffer);
    }

    private static void Bind(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, BatchVertex.Size, offset);
        Rlgl.EnableVertexAttribute(location);
    }
}
