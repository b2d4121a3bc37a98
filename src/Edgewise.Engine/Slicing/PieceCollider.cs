using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// What a physics body needs to hold a mesh piece: its distinct points for a convex hull and its centroid
/// (the body sits at the centroid and the shape is shifted by minus the centroid). A piece too flat or too
/// thin for a hull is flagged with a small oriented box to use instead.
/// </summary>
public sealed class PieceCollider
{
    /// <summary>Below this extent (in the mesh's units) along some axis a piece counts as too thin for a hull.</summary>
    public const float DefaultThinThreshold = 0.005f;

    /// <summary>
    /// A piece thinner than this share of its longest extent counts as thin whatever its size: a hull that
    /// flat has its volume, and with it its mass and inertia, at the mercy of rounding.
    /// </summary>
    public const float RelativeThinness = 0.01f;

    /// <summary>
    /// A piece that encloses less than this share of its fitted box is no sound hull either (a sliver of a
    /// curved surface, a mesh that does not close): it gets the box too.
    /// </summary>
    public const float MinFilledShare = 0.02f;

    private PieceCollider(Vector3[] hullPoints, Vector3 centroid, double volume, bool isThin, Vector3 boxCenter, Vector3 boxSize,
        Quaternion boxRotation)
    {
        HullPoints = hullPoints;
        Volume = volume;
        Centroid = centroid;
        IsThin = isThin;
        BoxCenter = boxCenter;
        BoxSize = boxSize;
        BoxRotation = boxRotation;
    }

    /// <summary>The mesh's distinct vertex positions, in its local space.</summary>
    public Vector3[] HullPoints { get; }

    /// <summary>The centre of the enclosed volume (of the points, if the mesh encloses none).</summary>
    public Vector3 Centroid { get; }

    /// <summary>
    /// The points are nearly coplanar or collinear, the piece is thinner than the threshold (or than
    /// <see cref="RelativeThinness"/> of its length) along some axis, or it fills too little of its box.
    /// </summary>
    public bool IsThin { get; }

    /// <summary>The volume the mesh encloses, in its units cubed (0 for a mesh that encloses none).</summary>
    public double Volume { get; }

    /// <summary>
    /// The volume a body made from this collider holds: the enclosed volume for a sound hull, the box's
    /// for a thin piece, since the box is what collides.
    /// </summary>
    public double BodyVolume => IsThin ? (double)BoxSize.X * BoxSize.Y * BoxSize.Z : Volume;

    /// <summary>The eight corners of the thin box, in local space: hull points that always enclose a volume.</summary>
    public Vector3[] BoxCorners()
    {
        var corners = new Vector3[8];
        var half = BoxSize * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = BoxCenter + Vector3.Transform(local, BoxRotation);
        }
        return corners;
    }

    /// <summary>
    /// The centre of the piece's bounding box along <see cref="BoxRotation"/>'s axes, in local space. For a
    /// thin piece the box is turned to fit it tightly; for others it is a looser box along the points' spread.
    /// </summary>
    public Vector3 BoxCenter { get; }

    /// <summary>Full extents of that box, each at least the thin threshold so the box has some depth.</summary>
    public Vector3 BoxSize { get; }

    /// <summary>The box's orientation in the mesh's local space.</summary>
    public Quaternion BoxRotation { get; }

    /// <summary>The hull points shifted by minus the centroid, for a shape on a body placed at the centroid.</summary>
    public Vector3[] CenteredHullPoints()
    {
        var points = new Vector3[HullPoints.Length];
        for (var i = 0; i < points.Length; i++) points[i] = HullPoints[i] - Centroid;
        return points;
    }

    public static PieceCollider FromMesh(Mesh mesh, float thinThreshold = DefaultThinThreshold)
    {
        var points = DistinctPositions(mesh.Vertices);
        if (points.Length == 0)
        {
            return new PieceCollider(points, Vector3.Zero, 0, true, Vector3.Zero, new Vector3(thinThreshold), Quaternion.Identity);
        }

        var (e1, e2, e3) = Frame(points);
        Vector3 aabbMin = new(float.MaxValue), aabbMax = new(float.MinValue);
        foreach (var p in points)
        {
            aabbMin = Vector3.Min(aabbMin, p);
            aabbMax = Vector3.Max(aabbMax, p);
        }
        var (min, max) = Extents(points, e1, e2, e3);
        var extent = max - min;
        var aabb = aabbMax - aabbMin;
        var thin = MinComponent(extent) < thinThreshold || MinComponent(aabb) < thinThreshold
            || MinComponent(extent) < RelativeThinness * MaxComponent(extent);
        var spreadMid = (min + max) * 0.5f;
        var (volume, centroid) = VolumeCentroid(mesh, points, e1 * spreadMid.X + e2 * spreadMid.Y + e3 * spreadMid.Z);
        var boxVolume = (double)extent.X * extent.Y * extent.Z;
        if (!(volume >= MinFilledShare * boxVolume)) thin = true;
        if (thin)
        {
            // Only a thin piece uses the box, so only then is it worth turning to fit.
            (e1, e2) = TightestInPlaneAxes(points, e1, e2);
            (min, max) = Extents(points, e1, e2, e3);
            extent = max - min;
        }
        var mid = (min + max) * 0.5f;
        var boxCenter = e1 * mid.X + e2 * mid.Y + e3 * mid.Z;
        var boxSize = Vector3.Max(extent, new Vector3(thinThreshold));
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            e1.X, e1.Y, e1.Z, 0,
            e2.X, e2.Y, e2.Z, 0,
            e3.X, e3.Y, e3.Z, 0,
            0, 0, 0, 1)));
        return new PieceCollider(points, centroid, Math.Max(0, volume), thin, boxCenter, boxSize, rotation);
    }

    /// <summary>
    /// Turns the two in-plane axes to the sides of the smallest rectangle around the points seen along the
    /// third axis. Such a rectangle always has a side along an edge of the points' convex outline.
    /// </summary>
    private static (Vector3, Vector3) TightestInPlaneAxes(Vector3[] points, Vector3 e1, Vector3 e2)
    {
        var flat = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) flat[i] = new Vector2(Vector3.Dot(points[i], e1), Vector3.Dot(points[i], e2));
        var hull = ConvexOutline(flat);
        if (hull.Count < 3) return (e1, e2);
        var bestArea = float.MaxValue;
        var bestDir = Vector2.UnitX;
        for (var i = 0; i < hull.Count; i++)
        {
            var edge = hull[(i + 1) % hull.Count] - hull[i];
            var len = edge.Length();
            if (len <= 0) continue;
            var d = edge / len;
            var perp = new Vector2(-d.Y, d.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in hull)
            {
                var a = Vector2.Dot(p, d);
                var b = Vector2.Dot(p, perp);
                minA = MathF.Min(minA, a);
                maxA = MathF.Max(maxA, a);
                minB = MathF.Min(minB, b);
                maxB = MathF.Max(maxB, b);
            }
            var area = (maxA - minA) * (maxB - minB);
            if (area < bestArea)
            {
                bestArea = area;
                bestDir = d;
            }
        }
        var n1 = Vector3.Normalize(e1 * bestDir.X + e2 * bestDir.Y);
        var n2 = Vector3.Normalize(Vector3.Cross(Vector3.Cross(e1, e2), n1));
        return (n1, n2);
    }

    /// <summary>The convex outline of points in the plane, counter-clockwise (monotone chain).</summary>
    private static List<Vector2> ConvexOutline(Vector2[] pts)
    {
        var sorted = (Vector2[])pts.Clone();
        Array.Sort(sorted, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(sorted.Length + 1);
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in sorted)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        var lowerCount = hull.Count + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            var p = sorted[i];
            while (hull.Count >= lowerCount && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        if (hull.Count > 1) hull.RemoveAt(hull.Count - 1);
        return hull;
    }

    private static (Vector3 Min, Vector3 Max) Extents(Vector3[] points, Vector3 e1, Vector3 e2, Vector3 e3)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            var q = new Vector3(Vector3.Dot(p, e1), Vector3.Dot(p, e2), Vector3.Dot(p, e3));
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    /// <summary>
    /// The distinct positions in first-seen order, through an open-addressed table on the coordinates'
    /// bits: flat-shaded pieces hold each position three to six times over.
    /// </summary>
    private static Vector3[] DistinctPositions(Vector3[] vertices)
    {
        var size = 16;
        while (size < vertices.Length * 2) size <<= 1;
        var mask = size - 1;
        var slots = new int[size];
        var result = new List<Vector3>(vertices.Length / 2 + 1);
        foreach (var raw in vertices)
        {
            // Adding zero turns -0 into 0, which compare equal and must hash alike.
            var v = raw + Vector3.Zero;
            var h = (uint)BitConverter.SingleToInt32Bits(v.X) * 73856093u
                ^ (uint)BitConverter.SingleToInt32Bits(v.Y) * 19349663u
                ^ (uint)BitConverter.SingleToInt32Bits(v.Z) * 83492791u;
            var i = (int)((h ^ (h >> 15)) & (uint)mask);
            while (true)
            {
                var stored = slots[i];
                if (stored == 0)
                {
                    result.Add(v);
                    slots[i] = result.Count;
                    break;
                }
                if (result[stored - 1] == v) break;
                i = (i + 1) & mask;
            }
        }
        return result.ToArray();
    }

    private static float MinComponent(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>
    /// A right-handed frame from the point set's spread: along its longest chord from a first point, then
    /// the widest offset from that line, then their normal. A flat set has no extent along the third axis.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Frame(Vector3[] points)
    {
        var p0 = points[0];
        var p1 = p0;
        var best = -1f;
        foreach (var p in points)
        {
            var d = Vector3.DistanceSquared(p, p0);
            if (d > best)
            {
                best = d;
                p1 = p;
            }
        }
        var axis = p1 - p0;
        var e1 = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitX;
        var far = Vector3.Zero;
        best = -1f;
        foreach (var p in points)
        {
            var off = p - p0;
            off -= e1 * Vector3.Dot(off, e1);
            var d = off.LengthSquared();
            if (d > best)
            {
                best = d;
                far = off;
            }
        }
        Vector3 e2;
        if (far.LengthSquared() > 1e-24f)
        {
            e2 = Vector3.Normalize(far);
        }
        else
        {
            var helper = MathF.Abs(e1.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            e2 = Vector3.Normalize(Vector3.Cross(helper, e1));
        }
        var e3 = Vector3.Normalize(Vector3.Cross(e1, e2));
        e2 = Vector3.Cross(e3, e1);
        return (e1, e2, e3);
    }

    private static (double Volume, Vector3 Centroid) VolumeCentroid(Mesh mesh, Vector3[] points, Vector3 origin)
    {
        // Tetrahedra fanned from a point near the piece keep the terms small and the sum accurate.
        double vol = 0, cx = 0, cy = 0, cz = 0;
        var v = mesh.Vertices;
        foreach (var tri in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = v[tri[i]] - origin;
                var b = v[tri[i + 1]] - origin;
                var c = v[tri[i + 2]] - origin;
                double d = Vector3.Dot(a, Vector3.Cross(b, c));
                vol += d;
                cx += d * ((double)a.X + b.X + c.X);
                cy += d * ((double)a.Y + b.Y + c.Y);
                cz += d * ((double)a.Z + b.Z + c.Z);
            }
        }
        vol /= 6;
        if (Math.Abs(vol) > 1e-12)
        {
            return (vol, origin + new Vector3((float)(cx / (24 * vol)), (float)(cy / (24 * vol)), (float)(cz / (24 * vol))));
        }
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return (vol, sum / points.Length);
    }
}
