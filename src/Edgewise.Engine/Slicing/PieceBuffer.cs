using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// One side of a cut while it is being made: for every vertex only where it comes from (a source vertex,
/// or a new one such as a cut or cap vertex), and the triangle lists. The vertex data is gathered once, at
/// the end, straight into the piece's arrays: a cut is bound by moving vertex data, so it moves it once.
/// The buffers are kept from one cut to the next.
/// </summary>
internal sealed class PieceBuffer
{
    /// <summary>Per vertex: the source vertex index, or the complement of an index into the new vertices.</summary>
    public int[] SourceOf = new int[256];
    public int VertexCount;
    public int[][] Indices = [];
    public int[] IndexCount = [];
    private readonly List<Vector3> _newPositions = new();
    private readonly List<Vector3> _newNormals = new();
    private readonly List<Color> _newColors = new();
    private int _subMeshCount;

    /// <summary>
    /// Empties the buffer and makes room for the largest split of the given sub-meshes: each source
    /// triangle gives a side at most two triangles and each source edge at most one new vertex. The
    /// split then writes without checks; the caps, added afterwards, grow the arrays as they need.
    /// </summary>
    public void Reset(List<int[]> source, int subMeshCount, int sourceVertices)
    {
        VertexCount = 0;
        _newPositions.Clear();
        _newNormals.Clear();
        _newColors.Clear();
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

    /// <summary>A vertex that the source does not have.</summary>
    public int AddNew(Vector3 position, Vector3 normal, Color color)
    {
        if (VertexCount == SourceOf.Length) Array.Resize(ref SourceOf, SourceOf.Length * 2);
        var m = VertexCount++;
        SourceOf[m] = ~_newPositions.Count;
        _newPositions.Add(position);
        _newNormals.Add(normal);
        _newColors.Add(color);
        return m;
    }

    public Vector3 PositionOf(int vertex, Vector3[] sourcePositions)
    {
        var r = SourceOf[vertex];
        return r >= 0 ? sourcePositions[r] : _newPositions[~r];
    }

    /// <summary>Moves a vertex, turning it into a new one that keeps its normal and colour.</summary>
    public void MoveTo(int vertex, Vector3 position, Vector3[] sourceNormals, Color[]? sourceColors)
    {
        var r = SourceOf[vertex];
        if (r < 0)
        {
            _newPositions[~r] = position;
            return;
        }
        SourceOf[vertex] = ~_newPositions.Count;
        _newPositions.Add(position);
        _newNormals.Add(sourceNormals.Length > r ? sourceNormals[r] : Vector3.Zero);
        _newColors.Add(sourceColors is not null ? sourceColors[r] : Color.White);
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

    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var n = IndexCount[subMesh];
        if (n + 3 > Indices[subMesh].Length) Array.Resize(ref Indices[subMesh], Math.Max(Indices[subMesh].Length * 2, n + 3));
        AddSplitTriangle(subMesh, a, b, c);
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

    public Mesh ToMesh(string name, Vector3[] sourcePositions, Vector3[] sourceNormals, Color[]? sourceColors)
    {
        var count = VertexCount;
        var withNormals = sourceNormals.Length == sourcePositions.Length;
        // Every element is written below, so the arrays need not be cleared first.
        var positions = GC.AllocateUninitializedArray<Vector3>(count);
        var normals = withNormals ? GC.AllocateUninitializedArray<Vector3>(count) : [];
        var colors = sourceColors is not null ? GC.AllocateUninitializedArray<Color>(count) : null;
        var from = SourceOf;
        for (var k = 0; k < positions.Length; k++)
        {
            var r = from[k];
            positions[k] = r >= 0 ? sourcePositions[r] : _newPositions[~r];
        }
        if (withNormals)
        {
            for (var k = 0; k < normals.Length; k++)
            {
                var r = from[k];
                normals[k] = r >= 0 ? sourceNormals[r] : _newNormals[~r];
            }
        }
        if (colors is not null)
        {
            for (var k = 0; k < colors.Length; k++)
            {
                var r = from[k];
                colors[k] = r >= 0 ? sourceColors![r] : _newColors[~r];
            }
        }
        var mesh = new Mesh(name) { Vertices = positions, Normals = normals, Colors = colors };
        for (var s = 0; s < _subMeshCount; s++)
        {
            var indices = GC.AllocateUninitializedArray<int>(IndexCount[s]);
            Indices[s].AsSpan(0, IndexCount[s]).CopyTo(indices);
            mesh.SubMeshes.Add(indices);
        }
        if (!withNormals) mesh.RecalculateNormals();
        return mesh;
    }
}
