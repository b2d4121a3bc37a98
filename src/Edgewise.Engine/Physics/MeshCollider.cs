using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A convex collider: the hull of a mesh's points (or of points given directly), in the object's local space.
/// The points may lie far from the object's origin, as a slice piece's do. Points with no volume (a flat
/// sliver) get a thin box around them instead, so adding a collider never fails.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Extreme points along this many directions stand in for a large point set: a support query then
    // costs a fixed amount however fine the mesh is.
    private const int ReducedDirectionCount = 96;
    private const float MinThickness = 2e-3f;

    private Mesh? _mesh;
    private Vector3[]? _points;

    /// <summary>The mesh whose vertices make the hull; read when the collider enters the world.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _points = null;
            ShapeChanged();
        }
    }

    /// <summary>Hull points given directly (for example by the slicer), instead of a mesh.</summary>
    public IReadOnlyList<Vector3>? Points => _points ?? _mesh?.Vertices;

    /// <summary>True when the last shape built was the thin-box fallback.</summary>
    public bool UsedBoxFallback { get; private set; }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _points = points.ToArray();
        _mesh = null;
        ShapeChanged();
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var source = Points;
        UsedBoxFallback = false;
        if (source is null || source.Count == 0)
        {
            UsedBoxFallback = true;
            return new BoxShape(MinThickness);
        }
        var pts = new List<JVector>(source.Count);
        foreach (var p in source)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            pts.Add(p * scale);
        }
        if (pts.Count > ReducedDirectionCount * 2) pts = Reduce(pts);
        if (pts.Count >= 4)
        {
            try
            {
                return new PointCloudShape(pts);
            }
            catch (InvalidOperationException)
            {
                // Coplanar or collinear: fall through to the box.
            }
            catch (ArgumentException)
            {
            }
        }
        UsedBoxFallback = true;
        if (pts.Count == 0) return new BoxShape(MinThickness);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = Vector3.Max(max - min, new Vector3(MinThickness));
        Log.Warning($"MeshCollider on '{Name}': the points have no volume; using a thin box.");
        return new TransformedShape(new BoxShape(size.X, size.Y, size.Z), (min + max) * 0.5f, JMatrix.Identity);
    }

    internal override (Vector3 Min, Vector3 Max) LocalBounds()
    {
        var source = Points;
        if (source is null || source.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in source)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min - Center, max - Center);
    }

    private static List<JVector> Reduce(List<JVector> pts)
    {
        var picked = new HashSet<int>();
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var d = 0; d < ReducedDirectionCount; d++)
        {
            var y = 1f - 2f * (d + 0.5f) / ReducedDirectionCount;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var dir = new Vector3(MathF.Cos(golden * d) * r, y, MathF.Sin(golden * d) * r);
            var best = 0;
            var bestDot = float.MinValue;
            for (var i = 0; i < pts.Count; i++)
            {
                var dot = Vector3.Dot(pts[i], dir);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }
            picked.Add(best);
        }
        var result = new List<JVector>(picked.Count);
        foreach (var i in picked) result.Add(pts[i]);
        return result;
    }
}
