using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Cuts a closed triangle mesh by a plane into two closed, capped halves. The caps go to sub-mesh
/// <see cref="CapSubMesh"/> so that they can be drawn in a cross-section material; pieces of earlier cuts
/// can be cut again and keep their old caps there. An instance reuses its work buffers from one cut to the
/// next, so keep one per thread.
/// </summary>
public sealed class MeshSlicer
{
    public const int SurfaceSubMesh = 0;
    public const int CapSubMesh = 1;

    // Points closer to the plane than this share of the mesh's scale (see Classify) count as lying on it;
    // the same distance welds the points of the cut outline.
    private const float RelativeTolerance = 1e-5f;

    private readonly PieceBuffer _upper = new();
    private readonly PieceBuffer _lower = new();
    private readonly EarClipper _clipper = new();

    private float[] _distance = [];
    private sbyte[] _side = [];
    private int[] _upperMap = [];
    private int[] _lowerMap = [];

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
    private int _cutCount;

    // Outline points: one per in-plane vertex of the upper piece (a source vertex on the plane or a cut
    // vertex), welded afterwards.
    private int[] _cutPoint = new int[64];
    private int[] _pointOfSource = [];
    private OutlinePoint[] _points = new OutlinePoint[64];
    private int _pointCount;
    private bool _weldMovedPoints;
    private readonly List<int> _edgeFrom = new();
    private readonly List<int> _edgeTo = new();

    private int[] _weld = [];
    private int[] _sortOrder = [];
    private double[] _sortKey = [];
    private ulong[] _packedKey = [];
    private int[] _representative = [];
    private double[] _u = [];
    private double[] _v = [];
    private int[] _edgeDest = [];
    private readonly List<int> _boundaryFrom = new();
    private readonly List<int> _boundaryTo = new();
    private int[] _firstOut = [];
    private int[] _nextOut = [];
    private bool[] _used = [];
    private readonly List<int> _loopPoints = new();
    private readonly List<int> _loopStart = new();
    private readonly List<double> _loopArea = new();
    private readonly List<int> _capTriangles = new();
    private int[] _capVertex = [];
    private Vector3[] _capPositions = [];

    private Vector3[] _srcVertices = [];
    private Vector3[] _srcNormals = [];
    private Color[]? _srcColors;
    private int _vertexCount;

    /// <summary>Below this extent along some axis a piece is flagged for a box collider.</summary>
    public float ThinThreshold { get; set; } = PieceCollider.DefaultThinThreshold;

    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="point"/> with normal
    /// <paramref name="normal"/>, both in the mesh's local space. Gives null when the plane misses the mesh
    /// or only touches it, and for input it cannot cut: no triangles, a zero or non-finite normal or point,
    /// non-finite vertices or indices out of range.
    /// </summary>
    public SliceResult? Slice(Mesh? mesh, Vector3 point, Vector3 normal)
    {
        if (mesh is null || mesh.Vertices.Length == 0 || mesh.SubMeshes.Count == 0) return null;
        if (!IsFinite(point) || !IsFinite(normal)) return null;
        var length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return null;
        normal /= length;

        _srcVertices = mesh.Vertices;
        _vertexCount = _srcVertices.Length;
        var hasNormals = mesh.Normals.Length == _vertexCount;
        _srcNormals = hasNormals ? mesh.Normals : [];
        _srcColors = mesh.Colors is { } colors && colors.Length == _vertexCount ? colors : null;

        if (!Classify(point, normal, out var tolerance)) return null;

        var subMeshCount = Math.Max(mesh.SubMeshes.Count, CapSubMesh + 1);
        _upper.Reset(mesh.SubMeshes, subMeshCount, _vertexCount);
        _lower.Reset(mesh.SubMeshes, subMeshCount, _vertexCount);

        ResetScratch();

        for (var s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if (!SplitTriangles(mesh.SubMeshes[s], s, normal)) return null;
        }
        if (_upper.TriangleCount() == 0 || _lower.TriangleCount() == 0) return null;
        InterpolateCutAttributes();
        _upper.UseCutVertices(_cutPositions, _cutNormals, _cutColors, _cutCount);
        _lower.UseCutVertices(_cutPositions, _cutNormals, _cutColors, _cutCount);

        BuildCaps(normal, tolerance);

        var lower = _lower.ToMesh(mesh.Name + " lower", _srcVertices, _srcNormals, _srcColors);
        var upper = _upper.ToMesh(mesh.Name + " upper", _srcVertices, _srcNormals, _srcColors);
        _srcVertices = [];
        _srcNormals = [];
        _srcColors = null;
        return new SliceResult(new SlicePiece(lower, ThinThreshold), new SlicePiece(upper, ThinThreshold), point, normal);
    }

    /// <summary>
    /// Cuts a mesh drawn with <paramref name="localToWorld"/> by a plane given in world space, such as one
    /// through a knife's position along its forward axis. The pieces stay in the mesh's local space.
    /// </summary>
    public SliceResult? Slice(Mesh? mesh, Vector3 worldPoint, Vector3 worldNormal, Matrix4x4 localToWorld)
    {
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return null;
        var localPoint = Vector3.Transform(worldPoint, worldToLocal);
        // A plane's normal maps with the transpose of the forward transform's linear part.
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(localToWorld));
        return Slice(mesh, localPoint, localNormal);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool Classify(Vector3 point, Vector3 normal, out float tolerance)
    {
        tolerance = 0;
        var n = _vertexCount;
        if (_distance.Length < n)
        {
            var size = Math.Max(n, _distance.Length * 2);
            _distance = new float[size];
            _side = new sbyte[size];
            _upperMap = new int[size];
            _lowerMap = new int[size];
            _pointOfSource = new int[size];
            _cutHead = new int[size];
            Array.Fill(_cutHead, -1);
            _cutHeadsUsed.Clear();
        }
        var offset = Vector3.Dot(normal, point);
        var verts = _srcVertices.AsSpan(0, n);
        var dist = _distance.AsSpan(0, n);
        Distances(verts, normal, offset, dist);
        // NaN and infinite distances are refused here, so that the side test below needs no care for them.
        if (!Range(dist, out var dMin, out var dMax)) return false;
        // The tolerance follows the mesh's extent across the plane and the size of the coordinates along
        // it, the two things the rounding of a distance depends on.
        var scale = MathF.Max(dMax - dMin, MathF.Max(MathF.Abs(dMax + offset), MathF.Abs(dMin + offset)));
        tolerance = scale * RelativeTolerance;
        if (dMax <= tolerance || dMin >= -tolerance) return false;
        Sides(dist, tolerance, _side.AsSpan(0, n));
        _upperMap.AsSpan(0, n).Fill(-1);
        _lowerMap.AsSpan(0, n).Fill(-1);
        return true;
    }

    /// <summary>
    /// Signed distances of the vertices to the plane, eight at a time where the hardware allows: three
    /// loads hold eight packed vertices, and two blends and a lane permutation pull out each coordinate.
    /// Both paths sum in the same order without fused multiply-adds, so that a position gets one distance
    /// whichever path meets it (flat-shaded meshes repeat positions under several vertices).
    /// </summary>
    private static void Distances(ReadOnlySpan<Vector3> verts, Vector3 normal, float offset, Span<float> dist)
    {
        var i = 0;
        if (Avx2.IsSupported && verts.Length >= 8)
        {
            var floats = MemoryMarshal.Cast<Vector3, float>(verts);
            var nx = Vector256.Create(normal.X);
            var ny = Vector256.Create(normal.Y);
            var nz = Vector256.Create(normal.Z);
            var off = Vector256.Create(offset);
            var xOrder = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
            var yOrder = Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6);
            var zOrder = Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7);
            for (; i <= verts.Length - 8; i += 8)
            {
                var block = floats.Slice(3 * i, 24);
                var v0 = Vector256.Create(block);
                var v1 = Vector256.Create(block[8..]);
                var v2 = Vector256.Create(block[16..]);
                // Lane k of a blend holds the wanted coordinate of one of the eight vertices; the
                // permutation puts vertex k's in lane k.
                var x = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0b1001_0010), v2, 0b0010_0100), xOrder);
                var y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0b0010_0100), v2, 0b0100_1001), yOrder);
                var z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0b0100_1001), v2, 0b1001_0010), zOrder);
                var d = Avx.Subtract(Avx.Add(Avx.Add(Avx.Multiply(x, nx), Avx.Multiply(y, ny)), Avx.Multiply(z, nz)), off);
                d.CopyTo(dist.Slice(i, 8));
            }
        }
        for (; i < verts.Length; i++)
        {
            var v = verts[i];
            var dx = v.X * normal.X;
            var dy = v.Y * normal.Y;
            var dz = v.Z * normal.Z;
            dist[i] = dx + dy + dz - offset;
        }
    }

    /// <summary>The least and greatest distance, or false when one is not finite.</summary>
    private static bool Range(ReadOnlySpan<float> dist, out float min, out float max)
    {
        var i = 0;
        min = float.MaxValue;
        max = float.MinValue;
        var finite = true;
        if (Vector256.IsHardwareAccelerated && dist.Length >= Vector256<float>.Count)
        {
            var vMin = Vector256.Create(float.MaxValue);
            var vMax = Vector256.Create(float.MinValue);
            var limit = Vector256.Create(float.MaxValue);
            var bad = Vector256<float>.Zero;
            for (; i <= dist.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                var d = Vector256.Create(dist.Slice(i, Vector256<float>.Count));
                vMin = Vector256.MinNative(vMin, d);
                vMax = Vector256.MaxNative(vMax, d);
                // |d| <= MaxValue fails for NaN and for both infinities.
                bad |= ~Vector256.LessThanOrEqual(Vector256.Abs(d), limit);
            }
            if (bad != Vector256<float>.Zero) return false;
            for (var k = 0; k < Vector256<float>.Count; k++)
            {
                min = MathF.Min(min, vMin[k]);
                max = MathF.Max(max, vMax[k]);
            }
        }
        for (; i < dist.Length; i++)
        {
            var d = dist[i];
            finite &= float.IsFinite(d);
            if (d < min) min = d;
            if (d > max) max = d;
        }
        return finite;
    }

    /// <summary>
    /// +1 above the plane, -1 below, 0 within the tolerance; without branches, since near a cut the sides of
    /// neighbouring vertices alternate too often to predict.
    /// </summary>
    private static void Sides(ReadOnlySpan<float> dist, float tolerance, Span<sbyte> side)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated && dist.Length >= Vector256<sbyte>.Count)
        {
            var above = Vector256.Create(tolerance);
            var below = Vector256.Create(-tolerance);
            const int Step = 8;
            for (; i <= dist.Length - 4 * Step; i += 4 * Step)
            {
                // A true comparison is all ones, -1 as an integer: below minus above gives the side.
                var s0 = Part(dist.Slice(i, Step), above, below);
                var s1 = Part(dist.Slice(i + Step, Step), above, below);
                var s2 = Part(dist.Slice(i + 2 * Step, Step), above, below);
                var s3 = Part(dist.Slice(i + 3 * Step, Step), above, below);
                Vector256.Narrow(Vector256.Narrow(s0, s1), Vector256.Narrow(s2, s3)).CopyTo(side.Slice(i, 4 * Step));
            }
        }
        for (; i < dist.Length; i++)
        {
            var d = dist[i];
            side[i] = (sbyte)(Unsafe.BitCast<bool, byte>(d > tolerance) - Unsafe.BitCast<bool, byte>(d < -tolerance));
        }

        static Vector256<int> Part(ReadOnlySpan<float> d, Vector256<float> above, Vector256<float> below)
        {
            var v = Vector256.Create(d);
            return Vector256.LessThan(v, below).AsInt32() - Vector256.GreaterThan(v, above).AsInt32();
        }
    }

    private void ResetScratch()
    {
        foreach (var i in _cutHeadsUsed) _cutHead[i] = -1;
        _cutHeadsUsed.Clear();
        _cutCount = 0;
        _pointCount = 0;
        _weldMovedPoints = false;
        _edgeFrom.Clear();
        _edgeTo.Clear();
    }

    private bool SplitTriangles(int[] tri, int subMesh, Vector3 normal)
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
            AddEdge(_cutPoint[abSlot], _cutPoint[caSlot]);
        }
        else
        {
            _lower.AddSplitTriangle(subMesh, LowerRef(a), ab, ca);
            var ub = UpperRef(b);
            var uc = UpperRef(c);
            _upper.AddSplitTriangle(subMesh, ab, ub, uc);
            _upper.AddSplitTriangle(subMesh, ab, uc, ca);
            AddEdge(_cutPoint[caSlot], _cutPoint[abSlot]);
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
        if (p0 >= 0 && p1 >= 0) AddEdge(p0, p1);
        if (p1 >= 0 && p2 >= 0) AddEdge(p1, p2);
        if (p2 >= 0 && p0 >= 0) AddEdge(p2, p0);
    }

    /// <summary>The outline point of a corner, or -1 for a corner off the plane.</summary>
    private int PointOf(int r) => r < 0 ? _cutPoint[~r] : _side[r] == 0 ? _pointOfSource[r] : -1;

    private int UpperRef(int r)
    {
        if (r < 0) return r;
        var m = _upperMap[r];
        if (m >= 0) return m;
        m = AddUpper(r);
        if (_side[r] == 0) _pointOfSource[r] = NewPoint(_srcVertices[r], m, -1, r);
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

    private int NewPoint(Vector3 position, int upperVertex, int lowerVertex, int source)
    {
        if (_pointCount == _points.Length) Array.Resize(ref _points, _pointCount * 2);
        _points[_pointCount] = new OutlinePoint(position, upperVertex, lowerVertex, source);
        return _pointCount++;
    }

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
        _cutPoint[slot] = NewPoint(position, ~slot, ~slot, -1);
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

    private void AddEdge(int from, int to)
    {
        _edgeFrom.Add(from);
        _edgeTo.Add(to);
    }

    private void BuildCaps(Vector3 normal, float tolerance)
    {
        var count = _pointCount;
        if (count < 3) return;
        var (axisU, axisV) = PlaneAxes(normal);
        EnsureCapacity(ref _weld, count);
        EnsureCapacity(ref _sortOrder, count);
        EnsureCapacity(ref _u, count);
        EnsureCapacity(ref _v, count);
        for (var i = 0; i < count; i++)
        {
            var p = _points[i].Position;
            _u[i] = Vector3.Dot(p, axisU);
            _v[i] = Vector3.Dot(p, axisV);
        }
        var welded = Weld(count, tolerance);
        if (_weldMovedPoints) SnapToWeldedPoints();
        CollectBoundary(welded);
        BuildLoops(welded);
        if (_loopStart.Count == 0) return;

        EnsureCapacity(ref _capVertex, welded);
        // New vertices have negative references, so "none yet" needs another mark.
        Array.Fill(_capVertex, -1, 0, welded);
        TriangulateLoops();

        var triangles = CollectionsMarshal.AsSpan(_capTriangles);
        triangles = triangles[..(triangles.Length - triangles.Length % 3)];
        var lowerOut = _lower.ReserveTriangles(CapSubMesh, triangles.Length / 3);
        var upperOut = _upper.ReserveTriangles(CapSubMesh, triangles.Length / 3);
        // Both halves number their cap vertices alike (first use, in the lower half's corner order), so
        // one map and one list of positions serve both; only the normals differ.
        EnsureCapacity(ref _capPositions, welded);
        var lowerBase = _lower.NextNewIndex;
        var upperBase = _upper.NextNewIndex;
        var map = _capVertex;
        var capCount = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var ka = CapSlot(map, triangles[i], ref capCount);
            var kb = CapSlot(map, triangles[i + 1], ref capCount);
            var kc = CapSlot(map, triangles[i + 2], ref capCount);
            // The outline runs counter-clockwise about the normal, which is the lower half's outward side.
            lowerOut[i] = ~(lowerBase + ka);
            lowerOut[i + 1] = ~(lowerBase + kb);
            lowerOut[i + 2] = ~(lowerBase + kc);
            upperOut[i] = ~(upperBase + ka);
            upperOut[i + 1] = ~(upperBase + kc);
            upperOut[i + 2] = ~(upperBase + kb);
        }
        // Caps are tinted white so that the cross-section material shows its own colour.
        var positions = _capPositions.AsSpan(0, capCount);
        _lower.AddNew(positions, normal, Color.White);
        _upper.AddNew(positions, -normal, Color.White);
    }

    private int CapSlot(int[] map, int weldedPoint, ref int count)
    {
        var k = map[weldedPoint];
        if (k >= 0) return k;
        k = count++;
        map[weldedPoint] = k;
        _capPositions[k] = _points[_sortOrder[weldedPoint]].Position;
        return k;
    }

    private static (Vector3 U, Vector3 V) PlaneAxes(Vector3 n)
    {
        var helper = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        // u x v = n, so counter-clockwise in (u, v) is counter-clockwise seen from the normal's side.
        var v = Vector3.Cross(n, u);
        return (u, v);
    }

    /// <summary>Makes room in a scratch array whose old contents are not needed.</summary>
    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }

    /// <summary>
    /// Merges outline points closer than the tolerance; afterwards _weld maps each point to its welded id
    /// and _sortOrder[id] is a representative point, whose plane coordinates the ids are then given.
    /// </summary>
    private int Weld(int count, float tolerance)
    {
        EnsureCapacity(ref _sortKey, count);
        EnsureCapacity(ref _representative, count);
        EnsureCapacity(ref _packedKey, count);
        var order = _sortOrder;
        var keys = _sortKey;
        // The plane coordinates are floats held as doubles: their bits, made to sort as unsigned
        // integers, go above the point index, and one sort of plain integers replaces a keyed sort.
        var packed = _packedKey.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            var bits = BitConverter.SingleToUInt32Bits((float)_u[i]);
            bits ^= (uint)((int)bits >> 31) | 0x8000_0000u;
            packed[i] = ((ulong)bits << 32) | (uint)i;
        }
        packed.Sort();
        for (var k = 0; k < count; k++) order[k] = (int)(uint)packed[k];
        var u = _u;
        var tol2 = (double)tolerance * tolerance;
        _weld.AsSpan(0, count).Fill(-1);
        var welded = 0;
        for (var k = 0; k < count; k++)
        {
            var i = order[k];
            if (_weld[i] >= 0) continue;
            var id = welded++;
            _weld[i] = id;
            _representative[id] = i;
            var pi = _points[i].Position;
            for (var m = k + 1; m < count; m++)
            {
                var j = order[m];
                if (u[j] - u[i] > tolerance) break;
                if (_weld[j] >= 0) continue;
                var gap = Vector3.DistanceSquared(pi, _points[j].Position);
                if (gap > tol2) continue;
                _weld[j] = id;
                if (gap > 0) _weldMovedPoints = true;
            }
        }
        // From here on points are addressed by welded id: keep one representative's plane coordinates.
        for (var id = 0; id < welded; id++)
        {
            var r = _representative[id];
            keys[id] = _v[r];
            order[id] = r;
        }
        for (var id = 0; id < welded; id++) _v[id] = keys[id];
        for (var id = 0; id < welded; id++) keys[id] = _u[order[id]];
        for (var id = 0; id < welded; id++) _u[id] = keys[id];
        return welded;
    }

    /// <summary>
    /// Moves the surface vertices of welded outline points onto their representative, where the cap
    /// vertices go, and drops the surface triangles that this flattens to a line: near-duplicate points
    /// (a cut close to an earlier cap's vertex, say) would otherwise leave hairline cracks beside the cap.
    /// </summary>
    private void SnapToWeldedPoints()
    {
        for (var p = 0; p < _pointCount; p++)
        {
            var target = _points[_sortOrder[_weld[p]]].Position;
            _upper.MoveTo(_points[p].UpperVertex, target);
            // A cut point names its lower vertex; a source vertex on the plane is found through the map.
            var source = _points[p].Source;
            if (source < 0) _lower.MoveTo(_points[p].LowerVertex, target);
            else if (_lowerMap[source] >= 0) _lower.MoveTo(_lowerMap[source], target);
        }
        _upper.DropCollapsedTriangles(_srcVertices);
        _lower.DropCollapsedTriangles(_srcVertices);
    }

    /// <summary>Keeps the in-plane edges of the upper half that no upper triangle runs back along: the cut outline.</summary>
    private void CollectBoundary(int welded)
    {
        _boundaryFrom.Clear();
        _boundaryTo.Clear();
        var edges = _edgeFrom.Count;
        EnsureCapacity(ref _firstOut, welded);
        EnsureCapacity(ref _nextOut, edges);
        EnsureCapacity(ref _edgeDest, edges);
        EnsureCapacity(ref _used, edges);
        _firstOut.AsSpan(0, welded).Fill(-1);
        for (var e = 0; e < edges; e++)
        {
            var a = _weld[_edgeFrom[e]];
            var b = _weld[_edgeTo[e]];
            _used[e] = true;
            if (a == b) continue;
            var cancelled = false;
            for (var o = _firstOut[b]; o >= 0; o = _nextOut[o])
            {
                if (!_used[o] && _edgeDest[o] == a)
                {
                    _used[o] = true;
                    cancelled = true;
                    break;
                }
            }
            if (cancelled) continue;
            _used[e] = false;
            _edgeDest[e] = b;
            _nextOut[e] = _firstOut[a];
            _firstOut[a] = e;
        }
        for (var e = 0; e < edges; e++)
        {
            if (_used[e]) continue;
            _boundaryFrom.Add(_weld[_edgeFrom[e]]);
            _boundaryTo.Add(_edgeDest[e]);
        }
    }

    private void BuildLoops(int welded)
    {
        _loopPoints.Clear();
        _loopStart.Clear();
        _loopArea.Clear();
        var edges = _boundaryFrom.Count;
        EnsureCapacity(ref _firstOut, welded);
        EnsureCapacity(ref _nextOut, edges);
        EnsureCapacity(ref _used, edges);
        Array.Fill(_firstOut, -1, 0, welded);
        for (var e = 0; e < edges; e++)
        {
            _nextOut[e] = _firstOut[_boundaryFrom[e]];
            _firstOut[_boundaryFrom[e]] = e;
            _used[e] = false;
        }
        for (var e0 = 0; e0 < edges; e0++)
        {
            if (_used[e0]) continue;
            var start = _boundaryFrom[e0];
            var begin = _loopPoints.Count;
            _loopPoints.Add(start);
            var e = e0;
            var closed = false;
            while (true)
            {
                _used[e] = true;
                var to = _boundaryTo[e];
                if (to == start)
                {
                    closed = true;
                    break;
                }
                _loopPoints.Add(to);
                e = -1;
                for (var o = _firstOut[to]; o >= 0; o = _nextOut[o])
                {
                    if (!_used[o])
                    {
                        e = o;
                        break;
                    }
                }
                if (e < 0) break;
            }
            var n = _loopPoints.Count - begin;
            if (!closed || n < 3)
            {
                // An open chain means the mesh was not closed along the cut; it gets no cap.
                _loopPoints.RemoveRange(begin, n);
                continue;
            }
            var area = 0.0;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var pi = _loopPoints[begin + i];
                var pj = _loopPoints[begin + j];
                area += _u[pj] * _v[pi] - _u[pi] * _v[pj];
            }
            _loopStart.Add(begin);
            _loopArea.Add(area * 0.5);
        }
        _loopStart.Add(_loopPoints.Count);
    }

    private ReadOnlySpan<int> Loop(int k) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_loopPoints)[_loopStart[k].._loopStart[k + 1]];

    /// <summary>
    /// Outlines running counter-clockwise are outer rims, clockwise ones are holes; each hole goes to the
    /// smallest rim around it, so islands inside holes come out as rims of their own.
    /// </summary>
    private void TriangulateLoops()
    {
        _capTriangles.Clear();
        var loops = _loopStart.Count - 1;
        for (var outer = 0; outer < loops; outer++)
        {
            if (_loopArea[outer] <= 0 && ParentOf(outer) >= 0) continue;
            _clipper.Begin(_u, _v);
            _clipper.SetOuter(Loop(outer));
            for (var hole = 0; hole < loops; hole++)
            {
                if (_loopArea[hole] < 0 && ParentOf(hole) == outer) _clipper.AddHole(Loop(hole));
            }
            _clipper.Run(_capTriangles);
        }
    }

    /// <summary>The smallest counter-clockwise outline that holds the given clockwise one, or -1.</summary>
    private int ParentOf(int hole)
    {
        var probe = Loop(hole)[0];
        var best = -1;
        var bestArea = double.PositiveInfinity;
        for (var k = 0; k < _loopStart.Count - 1; k++)
        {
            if (k == hole || _loopArea[k] <= 0 || _loopArea[k] >= bestArea) continue;
            if (Contains(Loop(k), _u[probe], _v[probe]))
            {
                best = k;
                bestArea = _loopArea[k];
            }
        }
        return best;
    }

    private bool Contains(ReadOnlySpan<int> ring, double x, double y)
    {
        var inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            double xi = _u[ring[i]], yi = _v[ring[i]], xj = _u[ring[j]], yj = _v[ring[j]];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}

/// <summary>A point of the cut outline: where it is, its vertex in either half (-1 if none yet) and its source vertex, if any.</summary>
internal readonly record struct OutlinePoint(Vector3 Position, int UpperVertex, int LowerVertex, int Source);
