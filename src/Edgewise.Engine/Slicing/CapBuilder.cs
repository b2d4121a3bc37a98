using System.Numerics;
using System.Runtime.InteropServices;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Closes both halves of a cut: welds the outline's points, walks its edges into loops, sorts the loops
/// into rims and holes, triangulates each rim with its holes and adds the triangles to both halves' cap
/// sub-mesh, facing out of each. Keeps its work buffers from one cut to the next.
/// </summary>
internal sealed class CapBuilder
{
    private readonly EarClipper _clipper = new();

    // The cut being capped, for the length of one Build.
    private CutOutline _outline = null!;
    private ReadOnlySpan<OutlinePoint> Points => _outline.Points;
    private PieceBuffer _lower = null!;
    private PieceBuffer _upper = null!;
    private Vector3[] _srcVertices = [];

    // Welding: each point's welded id, the points sorted along the plane, and the ids' plane coordinates.
    private int[] _weld = [];
    private int[] _sortOrder = [];
    private double[] _sortKey = [];
    private ulong[] _packedKey = [];
    private int[] _representative = [];
    private double[] _u = [];
    private double[] _v = [];
    private bool _weldMovedPoints;

    // The outline's edges that no other edge cancels, and the closed loops they make.
    private int[] _edgeDest = [];
    private readonly List<int> _boundaryFrom = new();
    private readonly List<int> _boundaryTo = new();
    private int[] _firstOut = [];
    private int[] _nextOut = [];
    private bool[] _used = [];
    private readonly List<int> _loopPoints = new();
    private readonly List<int> _loopStart = new();
    private readonly List<double> _loopArea = new();

    // The cap triangles over welded ids, and the cap vertices they become in both halves.
    private readonly List<int> _capTriangles = new();
    private int[] _capVertex = [];
    private Vector3[] _capPositions = [];

    public void Build(CutOutline outline, PieceBuffer lower, PieceBuffer upper, ReadOnlySpan<int> lowerMap,
        Vector3[] sourceVertices, Vector3 normal, float tolerance)
    {
        _outline = outline;
        _lower = lower;
        _upper = upper;
        _srcVertices = sourceVertices;
        try
        {
            Build(lowerMap, normal, tolerance);
        }
        finally
        {
            _outline = null!;
            _lower = null!;
            _upper = null!;
            _srcVertices = [];
        }
    }

    private void Build(ReadOnlySpan<int> lowerMap, Vector3 normal, float tolerance)
    {
        var count = _outline.PointCount;
        _weldMovedPoints = false;
        if (count < 3) return;
        var (axisU, axisV) = PlaneAxes(normal);
        EnsureCapacity(ref _weld, count);
        EnsureCapacity(ref _sortOrder, count);
        EnsureCapacity(ref _u, count);
        EnsureCapacity(ref _v, count);
        for (var i = 0; i < count; i++)
        {
            var p = Points[i].Position;
            _u[i] = Vector3.Dot(p, axisU);
            _v[i] = Vector3.Dot(p, axisV);
        }
        var welded = Weld(count, tolerance);
        if (_weldMovedPoints) SnapToWeldedPoints(lowerMap);
        CollectBoundary(welded);
        BuildLoops(welded);
        if (_loopStart.Count == 0) return;

        EnsureCapacity(ref _capVertex, welded);
        // New vertices have negative references, so "none yet" needs another mark.
        Array.Fill(_capVertex, -1, 0, welded);
        TriangulateLoops();

        var triangles = CollectionsMarshal.AsSpan(_capTriangles);
        triangles = triangles[..(triangles.Length - triangles.Length % 3)];
        var lowerOut = _lower.ReserveTriangles(MeshSlicer.CapSubMesh, triangles.Length / 3);
        var upperOut = _upper.ReserveTriangles(MeshSlicer.CapSubMesh, triangles.Length / 3);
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
        _capPositions[k] = Points[_sortOrder[weldedPoint]].Position;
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
            var pi = Points[i].Position;
            for (var m = k + 1; m < count; m++)
            {
                var j = order[m];
                if (u[j] - u[i] > tolerance) break;
                if (_weld[j] >= 0) continue;
                var gap = Vector3.DistanceSquared(pi, Points[j].Position);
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
    private void SnapToWeldedPoints(ReadOnlySpan<int> lowerMap)
    {
        for (var p = 0; p < Points.Length; p++)
        {
            var target = Points[_sortOrder[_weld[p]]].Position;
            _upper.MoveTo(Points[p].UpperVertex, target);
            // A cut point names its lower vertex; a source vertex on the plane is found through the map.
            var source = Points[p].Source;
            if (source < 0) _lower.MoveTo(Points[p].LowerVertex, target);
            else if (lowerMap[source] >= 0) _lower.MoveTo(lowerMap[source], target);
        }
        _upper.DropCollapsedTriangles(_srcVertices);
        _lower.DropCollapsedTriangles(_srcVertices);
    }

    /// <summary>Keeps the in-plane edges of the upper half that no upper triangle runs back along: the cut outline.</summary>
    private void CollectBoundary(int welded)
    {
        _boundaryFrom.Clear();
        _boundaryTo.Clear();
        var edges = _outline.EdgeFrom.Count;
        EnsureCapacity(ref _firstOut, welded);
        EnsureCapacity(ref _nextOut, edges);
        EnsureCapacity(ref _edgeDest, edges);
        EnsureCapacity(ref _used, edges);
        _firstOut.AsSpan(0, welded).Fill(-1);
        for (var e = 0; e < edges; e++)
        {
            var a = _weld[_outline.EdgeFrom[e]];
            var b = _weld[_outline.EdgeTo[e]];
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
            _boundaryFrom.Add(_weld[_outline.EdgeFrom[e]]);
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
        CollectionsMarshal.AsSpan(_loopPoints)[_loopStart[k].._loopStart[k + 1]];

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
