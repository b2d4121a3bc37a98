using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// One side of a cut while it is being made: for every vertex copied from the source only which one it is,
/// the new vertices (cut and cap vertices) apart, and the triangle lists. A vertex is referred to by its
/// index among the copied ones, or by the complement of its index among the new ones; the new ones go
/// after the copied ones in the piece. The vertex data is gathered once, at the end, straight into the
/// piece's arrays: a cut is bound by moving vertex data. The buffers are kept between cuts.
/// </summary>
internal sealed class PieceBuffer
{
    /// <summary>Per copied vertex: its source vertex index.</summary>
    public int[] SourceOf = new int[256];
    public int VertexCount;
    private readonly List<(int Vertex, Vector3 Position)> _moved = new();
    public int[][] Indices = [];
    public int[] IndexCount = [];
    // New vertices: first the cut vertices, which both sides of a cut share and which live in the
    // slicer, then this side's own (cap vertices).
    private Vector3[] _cutPositions = [];
    private Vector3[] _cutNormals = [];
    private Color[] _cutColors = [];
    private int _cutCount;
    private Vector3[] _newPositions = new Vector3[64];
    private Vector3[] _newNormals = new Vector3[64];
    private Color[] _newColors = new Color[64];
    private int _newCount;
    private int _subMeshCount;

    /// <summary>
    /// Empties the buffer and makes room for the largest split of the given sub-meshes: each source
    /// triangle gives a side at most two triangles and each source edge at most one new vertex. The
    /// split then writes without checks; the caps, added afterwards, grow the arrays as they need.
    /// </summary>
    public void Reset(List<int[]> source, int subMeshCount, int sourceVertices)
    {
        VertexCount = 0;
        _moved.Clear();
        _cutCount = 0;
        _newCount = 0;
        _subMeshCount = subMeshCount;
        if (Indices.Length < subMeshCount)
        {
            var grown = new int[subMeshCount][];
            Array.Copy(Indices, grown, Indices.Length);
            for (var s = Indices.Length; s < subMeshCount; s++) grown[s] = new int[256];
            Indices = grown;
            IndexCount = new int[subMeshCount];
        }
        Array.Clear(IndexCount);
        var triangles = 0;
        for (var s = 0; s < source.Count; s++)
        {
            var n = source[s].Length / 3;
            triangles += n;
            if (Indices[s].Length < 6 * n) Indices[s] = new int[Math.Max(6 * n, Indices[s].Length * 2)];
        }
        var vertices = sourceVertices + 3 * triangles;
        if (SourceOf.Length < vertices) SourceOf = new int[Math.Max(vertices, SourceOf.Length * 2)];
    }

    /// <summary>A copy of source vertex i, within the room made by <see cref="Reset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddSource(int i)
    {
        var m = VertexCount++;
        SourceOf[m] = i;
        return m;
    }

    /// <summary>
    /// Takes the cut vertices, referred to as the complements of their indices in these arrays; the arrays
    /// stay the slicer's and are read until <see cref="ToMesh"/>. Call it before any <see cref="AddNew"/>.
    /// </summary>
    public void UseCutVertices(Vector3[] positions, Vector3[] normals, Color[] colors, int count)
    {
        _cutPositions = positions;
        _cutNormals = normals;
        _cutColors = colors;
        _cutCount = count;
    }

    /// <summary>The index whose complement the next new vertex will be referred to by.</summary>
    public int NextNewIndex => _cutCount + _newCount;

    /// <summary>New vertices sharing one normal and colour, referred to from <see cref="NextNewIndex"/> on.</summary>
    public void AddNew(ReadOnlySpan<Vector3> positions, Vector3 normal, Color color)
    {
        var needed = _newCount + positions.Length;
        if (needed > _newPositions.Length)
        {
            var size = Math.Max(needed, _newPositions.Length * 2);
            Array.Resize(ref _newPositions, size);
            Array.Resize(ref _newNormals, size);
            Array.Resize(ref _newColors, size);
        }
        positions.CopyTo(_newPositions.AsSpan(_newCount));
        _newNormals.AsSpan(_newCount, positions.Length).Fill(normal);
        _newColors.AsSpan(_newCount, positions.Length).Fill(color);
        _newCount = needed;
    }

    public Vector3 PositionOf(int vertex, Vector3[] sourcePositions)
    {
        if (vertex < 0)
        {
            var k = ~vertex;
            return k < _cutCount ? _cutPositions[k] : _newPositions[k - _cutCount];
        }
        foreach (var (v, p) in _moved)
        {
            if (v == vertex) return p;
        }
        return sourcePositions[SourceOf[vertex]];
    }

    /// <summary>Moves a vertex; it keeps its normal and colour.</summary>
    public void MoveTo(int vertex, Vector3 position)
    {
        if (vertex >= 0) _moved.Add((vertex, position));
        else if (~vertex < _cutCount) _cutPositions[~vertex] = position;
        else _newPositions[~vertex - _cutCount] = position;
    }

    /// <summary>Adds a triangle within the room made by <see cref="Reset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddSplitTriangle(int subMesh, int a, int b, int c)
    {
        var n = IndexCount[subMesh];
        var list = Indices[subMesh];
        list[n] = a;
        list[n + 1] = b;
        list[n + 2] = c;
        IndexCount[subMesh] = n + 3;
    }

    /// <summary>Room for some triangles at the end of a sub-mesh, for the caller to fill in.</summary>
    public Span<int> ReserveTriangles(int subMesh, int count)
    {
        var n = IndexCount[subMesh];
        var needed = n + 3 * count;
        if (needed > Indices[subMesh].Length) Array.Resize(ref Indices[subMesh], Math.Max(Indices[subMesh].Length * 2, needed));
        IndexCount[subMesh] = needed;
        return Indices[subMesh].AsSpan(n, 3 * count);
    }

    /// <summary>Removes triangles with two corners at one position; their two remaining edges cancel out.</summary>
    public void DropCollapsedTriangles(Vector3[] sourcePositions)
    {
        for (var s = 0; s < _subMeshCount; s++)
        {
            var list = Indices[s];
            var write = 0;
            for (var i = 0; i + 2 < IndexCount[s]; i += 3)
            {
                var a = PositionOf(list[i], sourcePositions);
                var b = PositionOf(list[i + 1], sourcePositions);
                var c = PositionOf(list[i + 2], sourcePositions);
                if (a == b || b == c || c == a) continue;
                list[write++] = list[i];
                list[write++] = list[i + 1];
                list[write++] = list[i + 2];
            }
            IndexCount[s] = write;
        }
    }

    public int TriangleCount()
    {
        var n = 0;
        for (var s = 0; s < _subMeshCount; s++) n += IndexCount[s] / 3;
        return n;
    }

    /// <summary>
    /// Copies triangle corners, turning references to new vertices (negative) into their place after the
    /// copied ones, without a branch per corner.
    /// </summary>
    private static void Resolve(ReadOnlySpan<int> from, Span<int> to, int copied)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var offset = Vector256.Create(copied);
            for (; i <= from.Length - Vector256<int>.Count; i += Vector256<int>.Count)
            {
                var r = Vector256.Create(from.Slice(i, Vector256<int>.Count));
                var isNew = Vector256.ShiftRightArithmetic(r, 31);
                Vector256.ConditionalSelect(isNew, offset + ~r, r).CopyTo(to.Slice(i, Vector256<int>.Count));
            }
        }
        for (; i < from.Length; i++)
        {
            var r = from[i];
            to[i] = r < 0 ? copied + ~r : r;
        }
    }

    /// <summary>The piece, in arrays from the pool (every element is written, so they need no clearing).</summary>
    public Mesh ToMesh(string name, Vector3[] sourcePositions, Vector3[] sourceNormals, Color[]? sourceColors, SliceOutputPool pool)
    {
        var copied = VertexCount;
        var count = copied + _cutCount + _newCount;
        var withNormals = sourceNormals.Length == sourcePositions.Length;
        var positions = pool.RentVectors(count);
        var normals = withNormals ? pool.RentVectors(count) : [];
        var colors = sourceColors is not null ? pool.RentColors(count) : null;
        // Vertices are copied in the order triangles first use them, which for a typical mesh follows the
        // source order in long runs: those move as blocks rather than one gathered element at a time.
        var from = SourceOf.AsSpan(0, copied);
        for (var k = 0; k < from.Length;)
        {
            var first = from[k];
            var end = k + 1;
            while (end < from.Length && from[end] == first + (end - k)) end++;
            var length = end - k;
            sourcePositions.AsSpan(first, length).CopyTo(positions.AsSpan(k, length));
            if (withNormals) sourceNormals.AsSpan(first, length).CopyTo(normals.AsSpan(k, length));
            if (colors is not null) sourceColors.AsSpan(first, length).CopyTo(colors.AsSpan(k, length));
            k = end;
        }
        foreach (var (v, p) in _moved) positions[v] = p;
        var own = copied + _cutCount;
        _cutPositions.AsSpan(0, _cutCount).CopyTo(positions.AsSpan(copied));
        _newPositions.AsSpan(0, _newCount).CopyTo(positions.AsSpan(own));
        if (withNormals)
        {
            _cutNormals.AsSpan(0, _cutCount).CopyTo(normals.AsSpan(copied));
            _newNormals.AsSpan(0, _newCount).CopyTo(normals.AsSpan(own));
        }
        if (colors is not null)
        {
            _cutColors.AsSpan(0, _cutCount).CopyTo(colors.AsSpan(copied));
            _newColors.AsSpan(0, _newCount).CopyTo(colors.AsSpan(own));
        }
        _cutPositions = [];
        _cutNormals = [];
        _cutColors = [];

        var mesh = pool.RentMesh(name);
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.Colors = colors;
        for (var s = 0; s < _subMeshCount; s++)
        {
            var n = IndexCount[s];
            var indices = pool.RentIndices(n);
            Resolve(Indices[s].AsSpan(0, n), indices, copied);
            mesh.SubMeshes.Add(indices);
        }
        if (!withNormals) mesh.RecalculateNormals();
        return mesh;
    }
}
