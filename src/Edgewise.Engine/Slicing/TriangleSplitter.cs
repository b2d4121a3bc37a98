using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Sorts a mesh's triangles into the two halves of a cut once its vertices are classified: whole
/// triangles are copied to their side, crossing ones are split at cut vertices shared by both halves, and
/// the upper half's edges in the plane are handed to the outline for the caps. Keeps its work buffers from
/// one cut to the next.
/// </summary>
internal sealed class TriangleSplitter
{
    private readonly PieceBuffer _upper;
    private readonly PieceBuffer _lower;
    private readonly CutOutline _outline;

    private sbyte[] _side = [];
    private float[] _distance = [];
    private Vector3[] _srcVertices = [];
    private Vector3[] _srcNormals = [];
    private Color[]? _srcColors;
    private int _vertexCount;

    // Per source vertex: its copy in either half, or -1.
    private int[] _upperMap = [];
    private int[] _lowerMap = [];
    // Per source vertex on the plane: its outline point (valid once it has an upper copy).
    private int[] _pointOfSource = [];

    // Cut vertices, found by their source edge: a short chain per lower source index, reset after use.
    private int[] _cutHead = [];
    private int[] _cutNext = new int[64];
    private int[] _cutOther = new int[64];
    private readonly List<int> _cutHeadsUsed = new();
    // The cut vertices themselves, shared by both halves: each is the complement of its slot in either.
    private Vector3[] _cutPositions = new Vector3[64];
    private Vector3[] _cutNormals = new Vector3[64];
    private Color[] _cutColors = new Color[64];
    // Per cut vertex: the edge's endpoints, ordered as interpolated, and the share of the way along it.
    private int[] _cutFrom = new int[64];
    private int[] _cutTo = new int[64];
    private float[] _cutT = new float[64];
    // Per cut vertex: its outline point.
    private int[] _cutPoint = new int[64];
    private int _cutCount;

    public TriangleSplitter(PieceBuffer upper, PieceBuffer lower, CutOutline outline)
    {
        _upper = upper;
        _lower = lower;
        _outline = outline;
    }

    /// <summary>Per source vertex: its copy in the lower half, or -1 (the caps move copies of welded points).</summary>
    public ReadOnlySpan<int> LowerMap => _lowerMap.AsSpan(0, _vertexCount);

    /// <summary>Starts a cut of a mesh whose vertices the classifier has sorted.</summary>
    public void Begin(Vector3[] vertices, Vector3[] normals, Color[]? colors, PlaneClassifier classes)
    {
        _srcVertices = vertices;
        _srcNormals = normals;
        _srcColors = colors;
        _vertexCount = vertices.Length;
        _side = classes.Side;
        _distance = classes.Distance;
        var n = _vertexCount;
        if (_upperMap.Length < n)
        {
            var size = Math.Max(n, _upperMap.Length * 2);
            _upperMap = new int[size];
            _lowerMap = new int[size];
            _pointOfSource = new int[size];
            _cutHead = new int[size];
            Array.Fill(_cutHead, -1);
            _cutHeadsUsed.Clear();
        }
        _upperMap.AsSpan(0, n).Fill(-1);
        _lowerMap.AsSpan(0, n).Fill(-1);
        ResetScratch();
    }

    /// <summary>Hands both halves the cut vertices, with their normals and colours filled in.</summary>
    public void FinishCutVertices()
    {
        InterpolateCutAttributes();
        _upper.UseCutVertices(_cutPositions, _cutNormals, _cutColors, _cutCount);
        _lower.UseCutVertices(_cutPositions, _cutNormals, _cutColors, _cutCount);
    }

    /// <summary>Lets go of the source mesh.</summary>
    public void End()
    {
        _srcVertices = [];
        _srcNormals = [];
        _srcColors = null;
        _side = [];
        _distance = [];
    }

    private void ResetScratch()
    {
        foreach (var i in _cutHeadsUsed) _cutHead[i] = -1;
        _cutHeadsUsed.Clear();
        _cutCount = 0;
        _outline.Clear();
    }

    public bool SplitTriangles(int[] tri, int subMesh, Vector3 normal)
    {
        var whole = tri.Length - tri.Length % 3;
        // Checked in one pass up front, so that the runs below need no check of their own; PieceBuffer.Reset
        // made room for the largest split, so they write through references without bounds checks.
        if (!IndicesBelow(tri.AsSpan(0, whole), (uint)_vertexCount)) return false;
        var upper = _upper;
        var lower = _lower;
        var t = 0;
        while (t < whole)
        {
            var start = t;
            // Most triangles lie wholly on one side, in long runs: each run is copied by a loop that makes
            // no calls, which keeps all its state in registers.
            t = OneSidedRun(tri, t, whole, _side, 3, _upperMap, upper.SourceOf, upper.Indices[subMesh],
                ref upper.VertexCount, ref upper.IndexCount[subMesh]);
            t = OneSidedRun(tri, t, whole, _side, -3, _lowerMap, lower.SourceOf, lower.Indices[subMesh],
                ref lower.VertexCount, ref lower.IndexCount[subMesh]);
            if (t != start || t >= whole) continue;
            SplitTriangle(subMesh, tri[t], tri[t + 1], tri[t + 2], normal);
            t += 3;
        }
        return true;
    }

    private static bool IndicesBelow(ReadOnlySpan<int> indices, uint limit)
    {
        var i = 0;
        var max = 0u;
        if (Vector256.IsHardwareAccelerated && indices.Length >= Vector256<uint>.Count)
        {
            var vMax = Vector256<uint>.Zero;
            var u = MemoryMarshal.Cast<int, uint>(indices);
            for (; i <= u.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                vMax = Vector256.Max(vMax, Vector256.Create(u.Slice(i, Vector256<uint>.Count)));
            }
            for (var k = 0; k < Vector256<uint>.Count; k++) max = Math.Max(max, vMax[k]);
        }
        // Negative indices read as unsigned come out above any vertex count.
        for (; i < indices.Length; i++) max = Math.Max(max, (uint)indices[i]);
        return indices.IsEmpty || max < limit;
    }

    /// <summary>
    /// Copies the triangles from <paramref name="t"/> on whose corners' sides sum to <paramref name="sum"/>
    /// (all above or all below) and gives where it stopped. Corners are in range and there is room.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int OneSidedRun(int[] tri, int t, int end, sbyte[] sides, int sum, int[] map, int[] sourceOf,
        int[] indices, ref int vertexCount, ref int indexCount)
    {
        ref var corner = ref MemoryMarshal.GetArrayDataReference(tri);
        ref var side = ref MemoryMarshal.GetArrayDataReference(sides);
        ref var m = ref MemoryMarshal.GetArrayDataReference(map);
        ref var from = ref MemoryMarshal.GetArrayDataReference(sourceOf);
        ref var at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(indices), indexCount);
        var vertices = vertexCount;
        var begin = t;
        for (; t < end; t += 3)
        {
            int a = Unsafe.Add(ref corner, t), b = Unsafe.Add(ref corner, t + 1), c = Unsafe.Add(ref corner, t + 2);
            if (Unsafe.Add(ref side, a) + Unsafe.Add(ref side, b) + Unsafe.Add(ref side, c) != sum) break;
            ref var ma = ref Unsafe.Add(ref m, a);
            if (ma < 0) Unsafe.Add(ref from, ma = vertices++) = a;
            ref var mb = ref Unsafe.Add(ref m, b);
            if (mb < 0) Unsafe.Add(ref from, mb = vertices++) = b;
            ref var mc = ref Unsafe.Add(ref m, c);
            if (mc < 0) Unsafe.Add(ref from, mc = vertices++) = c;
            at = ma;
            Unsafe.Add(ref at, 1) = mb;
            Unsafe.Add(ref at, 2) = mc;
            at = ref Unsafe.Add(ref at, 3);
        }
        vertexCount = vertices;
        indexCount += t - begin;
        return t;
    }

    /// <summary>A triangle that touches or crosses the plane.</summary>
    private void SplitTriangle(int subMesh, int a, int b, int c, Vector3 normal)
    {
        int sa = _side[a], sb = _side[b], sc = _side[c];
        if (sa >= 0 && sb >= 0 && sc >= 0)
        {
            if (sa == 0 && sb == 0 && sc == 0)
            {
                // A face lying in the plane bounds the material on the side it faces away from.
                var v = _srcVertices;
                if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), normal) > 0)
                {
                    _lower.AddSplitTriangle(subMesh, LowerRef(a), LowerRef(b), LowerRef(c));
                    return;
                }
            }
            EmitUpper(subMesh, a, b, c);
            return;
        }
        if (sa <= 0 && sb <= 0 && sc <= 0)
        {
            _lower.AddSplitTriangle(subMesh, LowerRef(a), LowerRef(b), LowerRef(c));
            return;
        }

        // Mixed: turn the triangle (keeping its winding) so the odd corner comes first.
        if (sb == 0) (a, b, c, sa, sb, sc) = (b, c, a, sb, sc, sa);
        else if (sc == 0) (a, b, c, sa, sb, sc) = (c, a, b, sc, sa, sb);
        if (sa == 0)
        {
            // One corner on the plane: the opposite edge is crossed once.
            var cut = ~Cut(b, c);
            Emit(sb, subMesh, a, b, cut);
            Emit(sc, subMesh, a, cut, c);
            return;
        }
        // No corner on the plane: turn the lone corner on its side to the front.
        if (sa == sb) (a, b, c, sa, sb, sc) = (c, a, b, sc, sa, sb);
        else if (sa == sc) (a, b, c, sa, sb, sc) = (b, c, a, sb, sc, sa);
        var abSlot = Cut(a, b);
        var caSlot = Cut(c, a);
        int ab = ~abSlot, ca = ~caSlot;
        // Only the two cut corners lie in the plane, so the upper side's outline edge is known without
        // looking at its corners: it runs from ab to ca when the lone corner is above, back otherwise.
        if (sa > 0)
        {
            _upper.AddSplitTriangle(subMesh, UpperRef(a), ab, ca);
            _lower.AddSplitTriangle(subMesh, ab, LowerRef(b), LowerRef(c));
            _lower.AddSplitTriangle(subMesh, ab, LowerRef(c), ca);
            _outline.AddEdge(_cutPoint[abSlot], _cutPoint[caSlot]);
        }
        else
        {
            _lower.AddSplitTriangle(subMesh, LowerRef(a), ab, ca);
            var ub = UpperRef(b);
            var uc = UpperRef(c);
            _upper.AddSplitTriangle(subMesh, ab, ub, uc);
            _upper.AddSplitTriangle(subMesh, ab, uc, ca);
            _outline.AddEdge(_cutPoint[caSlot], _cutPoint[abSlot]);
        }
    }

    /// <summary>A triangle of a split; corners are source vertex indices or, complemented, cut vertices.</summary>
    private void Emit(int side, int subMesh, int r0, int r1, int r2)
    {
        if (side > 0) EmitUpper(subMesh, r0, r1, r2);
        else _lower.AddSplitTriangle(subMesh, LowerRef(r0), LowerRef(r1), LowerRef(r2));
    }

    private void EmitUpper(int subMesh, int r0, int r1, int r2)
    {
        _upper.AddSplitTriangle(subMesh, UpperRef(r0), UpperRef(r1), UpperRef(r2));
        int p0 = PointOf(r0), p1 = PointOf(r1), p2 = PointOf(r2);
        if (p0 >= 0 && p1 >= 0) _outline.AddEdge(p0, p1);
        if (p1 >= 0 && p2 >= 0) _outline.AddEdge(p1, p2);
        if (p2 >= 0 && p0 >= 0) _outline.AddEdge(p2, p0);
    }

    /// <summary>The outline point of a corner, or -1 for a corner off the plane.</summary>
    private int PointOf(int r) => r < 0 ? _cutPoint[~r] : _side[r] == 0 ? _pointOfSource[r] : -1;

    private int UpperRef(int r)
    {
        if (r < 0) return r;
        var m = _upperMap[r];
        if (m >= 0) return m;
        m = AddUpper(r);
        if (_side[r] == 0) _pointOfSource[r] = _outline.AddPoint(_srcVertices[r], m, -1, r);
        return m;
    }

    private int LowerRef(int r)
    {
        if (r < 0) return r;
        var m = _lowerMap[r];
        return m >= 0 ? m : AddLower(r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AddUpper(int i)
    {
        var m = CopyVertex(_upper, i);
        _upperMap[i] = m;
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AddLower(int i)
    {
        var m = CopyVertex(_lower, i);
        _lowerMap[i] = m;
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CopyVertex(PieceBuffer piece, int i) => piece.AddSource(i);

    /// <summary>The cut vertex on the edge between source vertices i and j, made once for both halves.</summary>
    private int Cut(int i, int j)
    {
        var lo = Math.Min(i, j);
        var hi = Math.Max(i, j);
        for (var k = _cutHead[lo]; k >= 0; k = _cutNext[k])
        {
            if (_cutOther[k] == hi) return k;
        }

        // Interpolate from the endpoint that comes first by position, so that faces which share the edge
        // through different (flat-shaded) vertices get exactly the same point.
        var pi = _srcVertices[i];
        var pj = _srcVertices[j];
        if (ComesAfter(pi, pj)) (i, j, pi, pj) = (j, i, pj, pi);
        var di = _distance[i];
        var dj = _distance[j];
        var t = di / (di - dj);
        var position = pi + (pj - pi) * t;
        var slot = _cutCount++;
        if (slot == _cutNext.Length)
        {
            // Grown with their contents: the chains and vertices of this cut live in them.
            var size = slot * 2;
            Array.Resize(ref _cutNext, size);
            Array.Resize(ref _cutOther, size);
            Array.Resize(ref _cutPoint, size);
            Array.Resize(ref _cutPositions, size);
            Array.Resize(ref _cutNormals, size);
            Array.Resize(ref _cutColors, size);
            Array.Resize(ref _cutFrom, size);
            Array.Resize(ref _cutTo, size);
            Array.Resize(ref _cutT, size);
        }
        _cutPositions[slot] = position;
        _cutFrom[slot] = i;
        _cutTo[slot] = j;
        _cutT[slot] = t;
        _cutPoint[slot] = _outline.AddPoint(position, ~slot, ~slot, -1);
        if (_cutHead[lo] < 0) _cutHeadsUsed.Add(lo);
        _cutNext[slot] = _cutHead[lo];
        _cutOther[slot] = hi;
        _cutHead[lo] = slot;
        return slot;
    }

    /// <summary>
    /// Normals and colours of the cut vertices, left out of <see cref="Cut"/> so that their square roots
    /// and divisions overlap in one loop instead of each waiting at the end of a lookup.
    /// </summary>
    private void InterpolateCutAttributes()
    {
        var count = _cutCount;
        var from = _cutFrom.AsSpan(0, count);
        var to = _cutTo.AsSpan(0, count);
        var ts = _cutT.AsSpan(0, count);
        if (_srcNormals.Length > 0)
        {
            var src = _srcNormals;
            var normals = _cutNormals.AsSpan(0, count);
            for (var k = 0; k < from.Length; k++)
            {
                var ni = src[from[k]];
                var n = Vector3.Lerp(ni, src[to[k]], ts[k]);
                var len = n.Length();
                normals[k] = len > 1e-12f ? n / len : ni;
            }
        }
        // Pieces of a mesh without normals or colours get none, so there is nothing to fill in then.
        if (_srcColors is { } c)
        {
            var colors = _cutColors.AsSpan(0, count);
            for (var k = 0; k < from.Length; k++) colors[k] = Color.Lerp(c[from[k]], c[to[k]], ts[k]);
        }
    }

    private static bool ComesAfter(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X > b.X : a.Y != b.Y ? a.Y > b.Y : a.Z > b.Z;
}
