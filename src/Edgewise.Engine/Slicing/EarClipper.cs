namespace Edgewise.Engine.Slicing;

/// <summary>
/// Triangulates one polygon with holes by bridging every hole into the outer ring and clipping ears.
/// The instance keeps its node buffers between calls, so a slice reuses them instead of allocating.
/// </summary>
internal sealed class EarClipper
{
    private double[] _x = [];
    private double[] _y = [];
    private int[] _point = new int[64];
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private double[] _nx = new double[64];
    private double[] _ny = new double[64];
    private bool[] _removed = new bool[64];
    private readonly List<int> _blockers = new();
    private int _nodeCount;
    private int _outer = -1;
    private readonly List<int> _holes = new();

    /// <summary>Starts a new polygon over the given point coordinates (indexed by point id).</summary>
    public void Begin(double[] x, double[] y)
    {
        _x = x;
        _y = y;
        _nodeCount = 0;
        _outer = -1;
        _holes.Clear();
    }

    /// <summary>Sets the outer ring; it is turned counter-clockwise if it is not.</summary>
    public void SetOuter(ReadOnlySpan<int> ring)
    {
        if (ring.Length < 3) return;
        _outer = AddRing(ring, counterClockwise: true);
    }

    /// <summary>Adds a hole ring; it is turned clockwise if it is not.</summary>
    public void AddHole(ReadOnlySpan<int> ring)
    {
        if (ring.Length < 3) return;
        _holes.Add(AddRing(ring, counterClockwise: false));
    }

    /// <summary>Appends the triangles (counter-clockwise, as point-id triples) to <paramref name="triangles"/>.</summary>
    public void Run(List<int> triangles)
    {
        if (_outer < 0) return;
        BridgeHoles();
        ClipEars(_outer, triangles);
    }

    private int AddRing(ReadOnlySpan<int> ring, bool counterClockwise)
    {
        var area = 0.0;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            area += (_x[ring[j]] - _x[ring[i]]) * (_y[ring[j]] + _y[ring[i]]);
        }
        // area > 0 here means the ring runs counter-clockwise (the shoelace sum with this sign convention).
        var reverse = (area > 0) != counterClockwise;
        var first = -1;
        var last = -1;
        for (var k = 0; k < ring.Length; k++)
        {
            var id = reverse ? ring[ring.Length - 1 - k] : ring[k];
            var node = NewNode(id);
            if (first < 0)
            {
                first = node;
            }
            else
            {
                _next[last] = node;
                _prev[node] = last;
            }
            last = node;
        }
        _next[last] = first;
        _prev[first] = last;
        return first;
    }

    private int NewNode(int pointId)
    {
        if (_nodeCount == _point.Length)
        {
            var size = _point.Length * 2;
            Array.Resize(ref _point, size);
            Array.Resize(ref _prev, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _nx, size);
            Array.Resize(ref _ny, size);
            Array.Resize(ref _removed, size);
        }
        var n = _nodeCount++;
        _point[n] = pointId;
        _nx[n] = _x[pointId];
        _ny[n] = _y[pointId];
        _prev[n] = n;
        _next[n] = n;
        return n;
    }

    private double X(int node) => _nx[node];

    private double Y(int node) => _ny[node];

    /// <summary>Twice the signed area of the triangle of three nodes; positive when counter-clockwise.</summary>
    private double Area(int a, int b, int c) =>
        (X(b) - X(a)) * (Y(c) - Y(a)) - (Y(b) - Y(a)) * (X(c) - X(a));

    /// <summary>Twice the signed area of (a, b, point) for a point that is not a node.</summary>
    private double AreaToPoint(int a, int b, double px, double py) =>
        (X(b) - X(a)) * (py - Y(a)) - (Y(b) - Y(a)) * (px - X(a));

    private void BridgeHoles()
    {
        if (_holes.Count == 0) return;
        // Rightmost vertex of each hole first: each bridge then runs to the right into a ring that
        // already contains every hole further right, which keeps the bridges from crossing.
        _holes.Sort((a, b) => X(RightmostNode(b)).CompareTo(X(RightmostNode(a))));
        foreach (var hole in _holes)
        {
            var m = RightmostNode(hole);
            var b = FindBridge(m);
            if (b < 0) continue;
            Splice(b, m);
        }
    }

    private int RightmostNode(int start)
    {
        var best = start;
        var n = _next[start];
        while (n != start)
        {
            if (X(n) > X(best) || (X(n) == X(best) && Y(n) < Y(best))) best = n;
            n = _next[n];
        }
        return best;
    }

    /// <summary>A node of the outer ring that the hole node <paramref name="m"/> can see without crossing an edge.</summary>
    private int FindBridge(int m)
    {
        double mx = X(m), my = Y(m);
        var hitX = double.PositiveInfinity;
        var hitEdge = -1;
        var a = _outer;
        do
        {
            var b = _next[a];
            double ay = Y(a), by = Y(b);
            // Edges that face the ray's origin from the right run upwards in a counter-clockwise ring.
            if (ay <= my && my <= by && ay < by)
            {
                var x = X(a) + (my - ay) * (X(b) - X(a)) / (by - ay);
                if (x >= mx && x < hitX)
                {
                    hitX = x;
                    hitEdge = a;
                }
            }
            a = b;
        }
        while (a != _outer);
        if (hitEdge < 0) return -1;

        var e1 = hitEdge;
        var e2 = _next[hitEdge];
        var p = X(e1) > X(e2) ? e1 : e2;
        if (hitX == X(e1) && my == Y(e1)) p = e1;
        else if (hitX == X(e2) && my == Y(e2)) p = e2;

        // A vertex inside the triangle (m, hit, p) would hide p from m: take the one nearest in angle
        // to the ray instead. Duplicated vertices from earlier bridges are told apart by which one's
        // corner m lies in.
        double px = X(p), py = Y(p);
        var best = LocallyInside(p, mx, my) ? p : -1;
        var bestTan = best >= 0 ? Tan(p, mx, my) : double.PositiveInfinity;
        var bestDx = best >= 0 ? px - mx : double.PositiveInfinity;
        var n = _outer;
        do
        {
            if (n != p && X(n) >= mx && InTriangle(mx, my, hitX, my, px, py, X(n), Y(n)) && LocallyInside(n, mx, my))
            {
                var t = Tan(n, mx, my);
                var dx = X(n) - mx;
                if (t < bestTan || (t == bestTan && dx < bestDx))
                {
                    best = n;
                    bestTan = t;
                    bestDx = dx;
                }
            }
            n = _next[n];
        }
        while (n != _outer);
        return best >= 0 ? best : p;
    }

    private double Tan(int n, double mx, double my)
    {
        var dx = X(n) - mx;
        var dy = Math.Abs(Y(n) - my);
        return dx > 0 ? dy / dx : (dy == 0 ? 0 : double.PositiveInfinity);
    }

    /// <summary>Whether the point lies inside the polygon's corner at node a.</summary>
    private bool LocallyInside(int a, double px, double py)
    {
        int prev = _prev[a], next = _next[a];
        if (Area(prev, a, next) >= 0)
        {
            return AreaToPoint(a, next, px, py) >= 0 && AreaFromPoint(a, px, py, prev) >= 0;
        }
        return !(AreaToPoint(a, prev, px, py) > 0 && AreaFromPoint(a, px, py, next) > 0);
    }

    /// <summary>Twice the signed area of (a, point, c) for a point that is not a node.</summary>
    private double AreaFromPoint(int a, double px, double py, int c) =>
        (px - X(a)) * (Y(c) - Y(a)) - (py - Y(a)) * (X(c) - X(a));

    private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        var d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        var d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    private void Splice(int b, int m)
    {
        var b2 = NewNode(_point[b]);
        var m2 = NewNode(_point[m]);
        var bn = _next[b];
        var mp = _prev[m];
        _next[b] = m;
        _prev[m] = b;
        _next[mp] = m2;
        _prev[m2] = mp;
        _next[m2] = b2;
        _prev[b2] = m2;
        _next[b2] = bn;
        _prev[bn] = b2;
    }

    private void ClipEars(int start, List<int> triangles)
    {
        var count = 1;
        double minX = X(start), maxX = minX, minY = Y(start), maxY = minY;
        for (var n = _next[start]; n != start; n = _next[n])
        {
            count++;
            minX = Math.Min(minX, X(n));
            maxX = Math.Max(maxX, X(n));
            minY = Math.Min(minY, Y(n));
            maxY = Math.Max(maxY, Y(n));
        }
        var size = Math.Max(maxX - minX, maxY - minY);
        // Corners flatter than this count as straight: cut points on the diagonal of a flat quad are
        // collinear only up to rounding.
        var flat = size * size * 1e-8;

        var n0 = start;
        do
        {
            _removed[n0] = false;
            n0 = _next[n0];
        }
        while (n0 != start);
        var convex = CollectBlockers(start, flat);

        var cur = start;
        var stop = cur;
        while (count > 3)
        {
            int prev = _prev[cur], next = _next[cur];
            if (Area(prev, cur, next) > flat && (convex || IsEar(prev, cur, next, onEdgeBlocks: true)))
            {
                Emit(prev, cur, next, triangles);
                Remove(cur);
                count--;
                cur = next;
                stop = cur;
                continue;
            }
            cur = next;
            if (cur != stop) continue;

            // A whole turn without a proper ear: corners that are collinear only up to rounding (holes in a
            // row, cut points on a flat quad's diagonal) touch every candidate's edges. Take an ear whose
            // triangle holds no corner strictly inside and whose diagonal crosses no edge; failing that a
            // straight corner that no other corner lies on, clipped as a flat triangle so that its vertex
            // still closes against the surface. Either leaves the rest a sound ring.
            var victim = FindTouchingEar(cur, flat);
            if (victim < 0) victim = FindLoneStraightCorner(cur, flat);
            // Nothing left can be clipped without covering what it should not (a ring that crosses itself):
            // leave the rest open rather than emit triangles over the outline.
            if (victim < 0) return;
            Emit(_prev[victim], victim, _next[victim], triangles);
            cur = _next[victim];
            Remove(victim);
            count--;
            stop = cur;
            // Clipping other than a proper ear can turn a neighbour's corner: look at the corners again.
            convex = CollectBlockers(cur, flat);
        }
        // The last three corners close the ring only if they run the ring's way round, or lie flat: a sliver
        // whose turn is below rounding, judged against its own longest side.
        if (count == 3 && Area(_prev[cur], cur, _next[cur]) >= -Math.Max(flat, 1e-6 * LongestSideSquared(_prev[cur], cur, _next[cur])))
        {
            Emit(_prev[cur], cur, _next[cur], triangles);
        }
    }

    private double LongestSideSquared(int a, int b, int c)
    {
        static double Sq(double x, double y) => x * x + y * y;
        return Math.Max(Sq(X(b) - X(a), Y(b) - Y(a)), Math.Max(Sq(X(c) - X(b), Y(c) - Y(b)), Sq(X(a) - X(c), Y(a) - Y(c))));
    }

    /// <summary>
    /// Lists the corners that are not convex, the only ones that can lie inside an ear (clipping a proper
    /// ear never turns a convex corner reflex); true when there is none, so that every convex corner is an ear.
    /// </summary>
    private bool CollectBlockers(int start, double flat)
    {
        _blockers.Clear();
        var reflex = 0;
        var n = start;
        do
        {
            var area = Area(_prev[n], n, _next[n]);
            if (area <= flat) _blockers.Add(n);
            if (area < -flat) reflex++;
            n = _next[n];
        }
        while (n != start);
        return reflex == 0;
    }

    private int FindTouchingEar(int start, double flat)
    {
        var n = start;
        do
        {
            int a = _prev[n], c = _next[n];
            if (Area(a, n, c) > flat && IsEar(a, n, c, onEdgeBlocks: false) && !DiagonalCrossesRing(a, c)) return n;
            n = c;
        }
        while (n != start);
        return -1;
    }

    private int FindLoneStraightCorner(int start, double flat)
    {
        var n = start;
        do
        {
            int a = _prev[n], c = _next[n];
            if (Math.Abs(Area(a, n, c)) <= flat && !AnyCornerOn(a, n, c, flat)) return n;
            n = c;
        }
        while (n != start);
        return -1;
    }

    /// <summary>Whether a corner other than the three (or one at the same place) lies in the flat triangle, within the tolerance.</summary>
    private bool AnyCornerOn(int a, int b, int c, double flat)
    {
        double ax = X(a), ay = Y(a), bx = X(b), by = Y(b), cx = X(c), cy = Y(c);
        var minX = Math.Min(ax, Math.Min(bx, cx));
        var maxX = Math.Max(ax, Math.Max(bx, cx));
        var minY = Math.Min(ay, Math.Min(by, cy));
        var maxY = Math.Max(ay, Math.Max(by, cy));
        for (var n = _next[c]; n != a; n = _next[n])
        {
            double px = X(n), py = Y(n);
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy)) continue;
            // Near the line through the flat triangle's longest side and within its box: on it.
            if (Math.Abs(AreaToPoint(a, c, px, py)) <= flat || Math.Abs(AreaToPoint(a, b, px, py)) <= flat
                || Math.Abs(AreaToPoint(b, c, px, py)) <= flat) return true;
        }
        return false;
    }

    /// <summary>Whether the segment between two corners properly crosses an edge of the ring.</summary>
    private bool DiagonalCrossesRing(int a, int c)
    {
        var p = a;
        do
        {
            var q = _next[p];
            if (p != a && q != a && p != c && q != c && ProperlyCross(a, c, p, q)) return true;
            p = q;
        }
        while (p != a);
        return false;
    }

    private bool ProperlyCross(int a, int b, int p, int q)
    {
        var d1 = Area(a, b, p);
        var d2 = Area(a, b, q);
        var d3 = Area(p, q, a);
        var d4 = Area(p, q, b);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>
    /// Whether no blocking corner lies in the triangle. With <paramref name="onEdgeBlocks"/> a corner on its
    /// boundary blocks too (a proper ear); without, only one strictly inside does.
    /// </summary>
    private bool IsEar(int a, int b, int c, bool onEdgeBlocks)
    {
        double ax = X(a), ay = Y(a), bx = X(b), by = Y(b), cx = X(c), cy = Y(c);
        var minX = Math.Min(ax, Math.Min(bx, cx));
        var maxX = Math.Max(ax, Math.Max(bx, cx));
        var minY = Math.Min(ay, Math.Min(by, cy));
        var maxY = Math.Max(ay, Math.Max(by, cy));
        foreach (var n in _blockers)
        {
            if (_removed[n] || n == a || n == b || n == c) continue;
            double px = X(n), py = Y(n);
            if (px < minX || px > maxX || py < minY || py > maxY) continue;
            if ((px == ax && py == ay) || (px == bx && py == by) || (px == cx && py == cy)) continue;
            if (onEdgeBlocks ? InTriangle(ax, ay, bx, by, cx, cy, px, py) : StrictlyInTriangle(ax, ay, bx, by, cx, cy, px, py)) return false;
        }
        return true;
    }

    private static bool StrictlyInTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        var d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        var d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        var d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    private void Emit(int a, int b, int c, List<int> triangles)
    {
        triangles.Add(_point[a]);
        triangles.Add(_point[b]);
        triangles.Add(_point[c]);
    }

    private void Remove(int n)
    {
        _removed[n] = true;
        var p = _prev[n];
        var q = _next[n];
        _next[p] = q;
        _prev[q] = p;
    }
}
