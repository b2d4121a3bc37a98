using System.Numerics;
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

    // Points closer to the plane than this share of the mesh's size count as lying on it; the same
    // share is the welding distance for the points of the cut outline.
    private const float RelativeTolerance = 1e-5f;

    private readonly PieceBuffer _upper = new();
    private readonly PieceBuffer _lower = new();
    private readonly EarClipper _clipper = new();

    private float[] _distance = [];
    private sbyte[] _side = [];
    private int[] _upperMap = [];
    private int[] _lowerMap = [];

    // Cut vertices, keyed by the source edge (lower index * vertex count + higher index).
    private readonly Dictionary<long, int> _cutByEdge = new();
    private readonly List<int> _cutUpper = new();
    private readonly List<int> _cutLower = new();

    // Outline points: one per in-plane vertex of the upper piece, welded afterwards.
    private readonly List<int> _pointOfUpperVertex = new();
    private readonly List<Vector3> _pointPosition = new();
    private readonly List<int> _pointUpperVertex = new();
    private readonly List<int> _pointLowerVertex = new();
    private readonly List<int> _pointSource = new();
    private bool _weldMovedPoints;
    private readonly List<int> _edgeFrom = new();
    private readonly List<int> _edgeTo = new();

    private int[] _weld = [];
    private int[] _sortOrder = [];
    private double[] _u = [];
    private double[] _v = [];
    private readonly Dictionary<long, int> _openEdges = new();
    private readonly List<int> _boundaryFrom = new();
    private readonly List<int> _boundaryTo = new();
    private int[] _firstOut = [];
    private int[] _nextOut = [];
    private bool[] _used = [];
    private readonly List<int> _loopPoints = new();
    private readonly List<int> _loopStart = new();
    private readonly List<double> _loopArea = new();
    private readonly List<int> _capTriangles = new();
    private int[] _upperCapVertex = [];
    private int[] _lowerCapVertex = [];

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
        _upper.Reset(subMeshCount);
        _lower.Reset(subMeshCount);
        ResetScratch();

        for (var s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if (!SplitTriangles(mesh.SubMeshes[s], s, normal)) return null;
        }
        if (_upper.TriangleCount(subMeshCount) == 0 || _lower.TriangleCount(subMeshCount) == 0) return null;

        BuildCaps(normal, tolerance);

        var withColors = _srcColors is not null;
        var lower = _lower.ToMesh(mesh.Name + " lower", subMeshCount, withColors, hasNormals);
        var upper = _upper.ToMesh(mesh.Name + " upper", subMeshCount, withColors, hasNormals);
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
        }
        var offset = Vector3.Dot(normal, point);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var dMin = float.MaxValue;
        var dMax = float.MinValue;
        var verts = _srcVertices;
        var dist = _distance;
        for (var i = 0; i < n; i++)
        {
            var v = verts[i];
            var d = Vector3.Dot(normal, v) - offset;
            dist[i] = d;
            if (d < dMin) dMin = d;
            if (d > dMax) dMax = d;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // NaN fails every comparison above, so it shows up here as an empty or non-finite range.
        if (!float.IsFinite(dMin) || !float.IsFinite(dMax) || !IsFinite(min) || !IsFinite(max)) return false;
        var extent = max - min;
        var size3 = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        if (!(size3 > 0)) return false;
        tolerance = size3 * RelativeTolerance;
        if (dMax <= tolerance || dMin >= -tolerance) return false;
        var side = _side;
        for (var i = 0; i < n; i++)
        {
            var d = dist[i];
            side[i] = d > tolerance ? (sbyte)1 : d < -tolerance ? (sbyte)-1 : (sbyte)0;
        }
        Array.Fill(_upperMap, -1, 0, n);
        Array.Fill(_lowerMap, -1, 0, n);
        return true;
    }

    private void ResetScratch()
    {
        _cutByEdge.Clear();
        _cutUpper.Clear();
        _cutLower.Clear();
        _pointOfUpperVertex.Clear();
        _pointPosition.Clear();
        _pointUpperVertex.Clear();
        _pointLowerVertex.Clear();
        _pointSource.Clear();
        _weldMovedPoints = false;
        _edgeFrom.Clear();
        _edgeTo.Clear();
    }

    private bool SplitTriangles(int[] tri, int subMesh, Vector3 normal)
    {
        var n = (uint)_vertexCount;
        var side = _side;
        var upperList = _upper.SubMeshes[subMesh];
        var lowerList = _lower.SubMeshes[subMesh];
        for (var t = 0; t + 2 < tri.Length; t += 3)
        {
            int a = tri[t], b = tri[t + 1], c = tri[t + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n) return false;
            int sa = side[a], sb = side[b], sc = side[c];
            if (sa >= 0 && sb >= 0 && sc >= 0)
            {
                if (sa == 0 && sb == 0 && sc == 0)
                {
                    // A face lying in the plane bounds the material on the side it faces away from.
                    var v = _srcVertices;
                    var faceNormal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                    if (Vector3.Dot(faceNormal, normal) > 0)
                    {
                        lowerList.Add(Lower(a));
                        lowerList.Add(Lower(b));
                        lowerList.Add(Lower(c));
                        continue;
                    }
                }
                int ua = Upper(a), ub = Upper(b), uc = Upper(c);
                upperList.Add(ua);
                upperList.Add(ub);
                upperList.Add(uc);
                if (sa == 0 || sb == 0 || sc == 0) RecordInPlaneEdges(ua, ub, uc);
                continue;
            }
            if (sa <= 0 && sb <= 0 && sc <= 0)
            {
                lowerList.Add(Lower(a));
                lowerList.Add(Lower(b));
                lowerList.Add(Lower(c));
                continue;
            }

            // Mixed: turn the triangle (keeping its winding) so the odd corner comes first.
            if (sb == 0) (a, b, c, sa, sb, sc) = (b, c, a, sb, sc, sa);
            else if (sc == 0) (a, b, c, sa, sb, sc) = (c, a, b, sc, sa, sb);
            if (sa == 0)
            {
                // One corner on the plane: the opposite edge is crossed once.
                var cut = Cut(b, c);
                EmitMixed(sb, subMesh, a, b, ~cut);
                EmitMixed(sc, subMesh, a, ~cut, c);
                continue;
            }
            // No corner on the plane: turn the lone corner on its side to the front.
            if (sa == sb) (a, b, c, sa, sb, sc) = (c, a, b, sc, sa, sb);
            else if (sa == sc) (a, b, c, sa, sb, sc) = (b, c, a, sb, sc, sa);
            var ab = Cut(a, b);
            var ca = Cut(c, a);
            EmitMixed(sa, subMesh, a, ~ab, ~ca);
            EmitMixed(sb, subMesh, ~ab, b, c);
            EmitMixed(sb, subMesh, ~ab, c, ~ca);
        }
        return true;
    }

    /// <summary>A triangle of a split; corners are source vertex indices or, complemented, cut vertices.</summary>
    private void EmitMixed(int side, int subMesh, int r0, int r1, int r2)
    {
        if (side > 0)
        {
            int x = UpperRef(r0), y = UpperRef(r1), z = UpperRef(r2);
            var list = _upper.SubMeshes[subMesh];
            list.Add(x);
            list.Add(y);
            list.Add(z);
            RecordInPlaneEdges(x, y, z);
        }
        else
        {
            var list = _lower.SubMeshes[subMesh];
            list.Add(LowerRef(r0));
            list.Add(LowerRef(r1));
            list.Add(LowerRef(r2));
        }
    }

    private int UpperRef(int r) => r >= 0 ? Upper(r) : _cutUpper[~r];

    private int LowerRef(int r) => r >= 0 ? Lower(r) : _cutLower[~r];

    private int Upper(int i)
    {
        var m = _upperMap[i];
        if (m >= 0) return m;
        m = _upper.Add(_srcVertices[i], SourceNormal(i), SourceColor(i));
        _pointOfUpperVertex.Add(_side[i] == 0 ? NewPoint(_srcVertices[i], m, -1, i) : -1);
        _upperMap[i] = m;
        return m;
    }

    private int Lower(int i)
    {
        var m = _lowerMap[i];
        if (m >= 0) return m;
        m = _lower.Add(_srcVertices[i], SourceNormal(i), SourceColor(i));
        _lowerMap[i] = m;
        return m;
    }

    private Vector3 SourceNormal(int i) => _srcNormals.Length > 0 ? _srcNormals[i] : Vector3.Zero;

    private Color SourceColor(int i) => _srcColors is { } c ? c[i] : Color.White;

    private int NewPoint(Vector3 position, int upperVertex, int lowerVertex, int source)
    {
        _pointPosition.Add(position);
        _pointUpperVertex.Add(upperVertex);
        _pointLowerVertex.Add(lowerVertex);
        _pointSource.Add(source);
        return _pointPosition.Count - 1;
    }

    /// <summary>The cut vertex on the edge between source vertices i and j, made once for both halves.</summary>
    private int Cut(int i, int j)
    {
        var key = i < j ? (long)i * _vertexCount + j : (long)j * _vertexCount + i;
        if (_cutByEdge.TryGetValue(key, out var slot)) return slot;

        // Interpolate from the endpoint that comes first by position, so that faces which share the edge
        // through different (flat-shaded) vertices get exactly the same point.
        var pi = _srcVertices[i];
        var pj = _srcVertices[j];
        if (ComesAfter(pi, pj)) (i, j, pi, pj) = (j, i, pj, pi);
        var di = _distance[i];
        var dj = _distance[j];
        var t = di / (di - dj);
        var position = pi + (pj - pi) * t;
        var n = Vector3.Zero;
        if (_srcNormals.Length > 0)
        {
            n = Vector3.Lerp(_srcNormals[i], _srcNormals[j], t);
            var len = n.Length();
            n = len > 1e-12f ? n / len : _srcNormals[i];
        }
        var color = _srcColors is { } c ? Color.Lerp(c[i], c[j], t) : Color.White;
        slot = _cutUpper.Count;
        var upper = _upper.Add(position, n, color);
        var lower = _lower.Add(position, n, color);
        _cutUpper.Add(upper);
        _cutLower.Add(lower);
        _pointOfUpperVertex.Add(NewPoint(position, upper, lower, -1));
        _cutByEdge[key] = slot;
        return slot;
    }

    private static bool ComesAfter(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X > b.X : a.Y != b.Y ? a.Y > b.Y : a.Z > b.Z;

    private void RecordInPlaneEdges(int x, int y, int z)
    {
        int px = _pointOfUpperVertex[x], py = _pointOfUpperVertex[y], pz = _pointOfUpperVertex[z];
        if (px >= 0 && py >= 0) AddEdge(px, py);
        if (py >= 0 && pz >= 0) AddEdge(py, pz);
        if (pz >= 0 && px >= 0) AddEdge(pz, px);
    }

    private void AddEdge(int from, int to)
    {
        _edgeFrom.Add(from);
        _edgeTo.Add(to);
    }

    private void BuildCaps(Vector3 normal, float tolerance)
    {
        var count = _pointPosition.Count;
        if (count < 3) return;
        var (axisU, axisV) = PlaneAxes(normal);
        EnsureCapacity(ref _weld, count);
        EnsureCapacity(ref _sortOrder, count);
        EnsureCapacity(ref _u, count);
        EnsureCapacity(ref _v, count);
        for (var i = 0; i < count; i++)
        {
            var p = _pointPosition[i];
            _u[i] = Vector3.Dot(p, axisU);
            _v[i] = Vector3.Dot(p, axisV);
        }
        var welded = Weld(count, tolerance);
        if (_weldMovedPoints) SnapToWeldedPoints();
        CollectBoundary();
        BuildLoops(welded);
        if (_loopStart.Count == 0) return;

        EnsureCapacity(ref _upperCapVertex, welded);
        EnsureCapacity(ref _lowerCapVertex, welded);
        Array.Fill(_upperCapVertex, -1, 0, welded);
        Array.Fill(_lowerCapVertex, -1, 0, welded);
        TriangulateLoops();

        var upperCap = _upper.SubMeshes[CapSubMesh];
        var lowerCap = _lower.SubMeshes[CapSubMesh];
        for (var i = 0; i + 2 < _capTriangles.Count; i += 3)
        {
            int a = _capTriangles[i], b = _capTriangles[i + 1], c = _capTriangles[i + 2];
            // The outline runs counter-clockwise about the normal, which is the lower half's outward side.
            lowerCap.Add(CapVertex(_lowerCapVertex, _lower, a, normal));
            lowerCap.Add(CapVertex(_lowerCapVertex, _lower, b, normal));
            lowerCap.Add(CapVertex(_lowerCapVertex, _lower, c, normal));
            upperCap.Add(CapVertex(_upperCapVertex, _upper, a, -normal));
            upperCap.Add(CapVertex(_upperCapVertex, _upper, c, -normal));
            upperCap.Add(CapVertex(_upperCapVertex, _upper, b, -normal));
        }
    }

    private int CapVertex(int[] map, PieceBuffer piece, int weldedPoint, Vector3 normal)
    {
        var m = map[weldedPoint];
        if (m >= 0) return m;
        // Caps are tinted white so that the cross-section material shows its own colour.
        m = piece.Add(_pointPosition[_sortOrder[weldedPoint]], normal, Color.White);
        map[weldedPoint] = m;
        return m;
    }

    private static (Vector3 U, Vector3 V) PlaneAxes(Vector3 n)
    {
        var helper = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        // u x v = n, so counter-clockwise in (u, v) is counter-clockwise seen from the normal's side.
        var v = Vector3.Cross(n, u);
        return (u, v);
    }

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
        var order = _sortOrder;
        for (var i = 0; i < count; i++) order[i] = i;
        var u = _u;
        Array.Sort(order, 0, count, Comparer<int>.Create((a, b) => u[a].CompareTo(u[b])));
        var tol2 = (double)tolerance * tolerance;
        for (var i = 0; i < count; i++) _weld[i] = -1;
        var welded = 0;
        var representative = new int[count];
        for (var k = 0; k < count; k++)
        {
            var i = order[k];
            if (_weld[i] >= 0) continue;
            var id = welded++;
            _weld[i] = id;
            representative[id] = i;
            var pi = _pointPosition[i];
            for (var m = k + 1; m < count; m++)
            {
                var j = order[m];
                if (u[j] - u[i] > tolerance) break;
                if (_weld[j] >= 0) continue;
                var gap = Vector3.DistanceSquared(pi, _pointPosition[j]);
                if (gap > tol2) continue;
                _weld[j] = id;
                if (gap > 0) _weldMovedPoints = true;
            }
        }
        // From here on points are addressed by welded id: keep one representative's plane coordinates.
        var us = new double[welded];
        var vs = new double[welded];
        for (var id = 0; id < welded; id++)
        {
            us[id] = _u[representative[id]];
            vs[id] = _v[representative[id]];
            order[id] = representative[id];
        }
        Array.Copy(us, _u, welded);
        Array.Copy(vs, _v, welded);
        return welded;
    }

    /// <summary>
    /// Moves the surface vertices of welded outline points onto their representative, where the cap
    /// vertices go, and drops the surface triangles that this flattens to a line: near-duplicate points
    /// (a cut close to an earlier cap's vertex, say) would otherwise leave hairline cracks beside the cap.
    /// </summary>
    private void SnapToWeldedPoints()
    {
        for (var p = 0; p < _pointPosition.Count; p++)
        {
            var target = _pointPosition[_sortOrder[_weld[p]]];
            _upper.Positions[_pointUpperVertex[p]] = target;
            var lower = _pointLowerVertex[p];
            if (lower < 0 && _pointSource[p] >= 0) lower = _lowerMap[_pointSource[p]];
            if (lower >= 0) _lower.Positions[lower] = target;
        }
        _upper.DropCollapsedTriangles();
        _lower.DropCollapsedTriangles();
    }

    /// <summary>Keeps the in-plane edges of the upper half that no upper triangle runs back along: the cut outline.</summary>
    private void CollectBoundary()
    {
        _openEdges.Clear();
        _boundaryFrom.Clear();
        _boundaryTo.Clear();
        const long stride = 1L << 32;
        for (var e = 0; e < _edgeFrom.Count; e++)
        {
            var a = _weld[_edgeFrom[e]];
            var b = _weld[_edgeTo[e]];
            if (a == b) continue;
            var reverse = b * stride + a;
            if (_openEdges.TryGetValue(reverse, out var r) && r > 0)
            {
                _openEdges[reverse] = r - 1;
                continue;
            }
            var key = a * stride + b;
            _openEdges[key] = _openEdges.GetValueOrDefault(key) + 1;
        }
        foreach (var (key, n) in _openEdges)
        {
            for (var k = 0; k < n; k++)
            {
                _boundaryFrom.Add((int)(key / stride));
                _boundaryTo.Add((int)(key % stride));
            }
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
