using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Many objects drawn as one: the small meshes that have no twin to be instanced with (cut pieces, broken armour,
/// a lock, a lone prop) are put, already placed in the world and with their material's colour baked into their
/// vertex colours, into one mesh that is drawn with a single call. A fight's death and burst spill dozens of such
/// one-off pieces; one call each is what made those frames expensive on a software renderer.
/// The lit program multiplies the material colour by the vertex colour and takes the normal through the
/// instance matrix's inverse transpose; doing both here, with an identity instance matrix and a white material,
/// draws the same picture.
/// </summary>
internal sealed unsafe class MergedMeshes : IDisposable
{
    /// <summary>The largest mesh worth copying by hand each frame; bigger ones keep a draw of their own.</summary>
    public const int MaxSourceVertices = 4096;

    private const int FirstCapacity = 4096;

    private Mesh _mesh;
    private int _gpuVertices;
    private int _gpuTriangles;
    private Vector3[] _positions = new Vector3[FirstCapacity];
    private Vector3[] _normals = new Vector3[FirstCapacity];
    private Color[] _colors = new Color[FirstCapacity];
    private ushort[] _indices = new ushort[FirstCapacity * 3];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;

    internal ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    public bool IsEmpty => _indexCount == 0;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Whether <paramref name="part"/> is small enough and still has the CPU copy of its vertices to be merged.</summary>
    public static bool CanTake(in Mesh part) =>
        part.VertexCount <= MaxSourceVertices && part.Vertices != null && part.Normals != null && part.Colors != null && part.Indices != null;

    /// <summary>Whether one more copy of <paramref name="part"/> fits under 16-bit indices.</summary>
    public bool Fits(in Mesh part) => _vertexCount + part.VertexCount <= ushort.MaxValue;

    /// <summary>Adds one placed copy of <paramref name="part"/>; <paramref name="world"/> in System.Numerics' row-vector form.</summary>
    public void Add(in Mesh part, in Matrix4x4 world, Engine.Rendering.Color tint)
    {
        var n = part.VertexCount;
        var triangles = part.TriangleCount * 3;
        Grow(_vertexCount + n, _indexCount + triangles);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var src = new ReadOnlySpan<Vector3>(part.Vertices, n);
        var srcNormals = new ReadOnlySpan<Vector3>(part.Normals, n);
        var srcColors = new ReadOnlySpan<Color>(part.Colors, n);
        var baseVertex = _vertexCount;
        for (var i = 0; i < n; i++)
        {
            _positions[baseVertex + i] = Vector3.Transform(src[i], world);
            var normal = Vector3.TransformNormal(srcNormals[i], normalMatrix);
            var length = normal.Length();
            _normals[baseVertex + i] = length > 1e-12f ? normal / length : Vector3.UnitY;
            var c = srcColors[i];
            _colors[baseVertex + i] = new Color(Scale(c.R, tint.R), Scale(c.G, tint.G), Scale(c.B, tint.B), Scale(c.A, tint.A));
        }
        var srcIndices = new ReadOnlySpan<ushort>(part.Indices, triangles);
        for (var i = 0; i < triangles; i++) _indices[_indexCount + i] = (ushort)(srcIndices[i] + baseVertex);
        _vertexCount += n;
        _indexCount += triangles;
    }

    /// <summary>Sends this frame's copies to the GPU; returns the mesh to draw (with an identity instance matrix).</summary>
    public Mesh Upload()
    {
        if (_mesh.VaoId == 0 || _gpuVertices < _positions.Length || _gpuTriangles * 3 < _indices.Length)
        {
            // GPU buffers cannot grow: a bigger set of copies gets a fresh mesh, sized like the arrays behind it.
            if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
            _gpuVertices = _positions.Length;
            _gpuTriangles = _indices.Length / 3;
            _mesh = new Mesh(_gpuVertices, _gpuTriangles);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            Raylib.UploadMesh(ref _mesh, true);
        }
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Vector3* p = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, p, _vertexCount * sizeof(Vector3), 0);
        fixed (Color* p = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, p, _vertexCount * sizeof(Color), 0);
        fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], p, _indexCount * sizeof(ushort), 0);
        var drawn = _mesh;
        drawn.VertexCount = _vertexCount;
        drawn.TriangleCount = _indexCount / 3;
        return drawn;
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            var size = Math.Min(ushort.MaxValue + 1, Math.Max(vertices, _positions.Length * 2));
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    // The material colour reaches the program as bytes; it is rounded the same way here.
    private static byte Scale(byte channel, float tint) =>
        (byte)Math.Clamp((int)MathF.Round(channel * (Math.Clamp((int)MathF.Round(tint * 255f), 0, 255) / 255f)), 0, 255);

    public void Dispose()
    {
        if (_mesh.VaoId != 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
