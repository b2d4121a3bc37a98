using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Which side of the cutting plane each vertex lies on: signed distances, their range and the sides, eight
/// or thirty-two vertices at a time where the hardware allows. Each vector path has a plain loop beside it
/// that says what it computes; a test holds the two to the same answers.
/// </summary>
internal sealed class PlaneClassifier
{
    // Points closer to the plane than this share of the mesh's scale count as lying on it; the same
    // distance welds the points of the cut outline.
    private const float RelativeTolerance = 1e-5f;

    private float[] _distance = [];
    private sbyte[] _side = [];

    /// <summary>Per vertex of the last classified mesh: its signed distance to the plane.</summary>
    public float[] Distance => _distance;

    /// <summary>Per vertex: +1 above the plane, -1 below, 0 within <see cref="Tolerance"/> of it.</summary>
    public sbyte[] Side => _side;

    /// <summary>How close to the plane a point lies on it, for the last classified mesh.</summary>
    public float Tolerance { get; private set; }

    /// <summary>
    /// Classifies the vertices; false when the plane misses or only touches them, or a distance is not
    /// finite (a vertex is not).
    /// </summary>
    public bool Classify(ReadOnlySpan<Vector3> verts, Vector3 point, Vector3 normal)
    {
        Tolerance = 0;
        var n = verts.Length;
        if (_distance.Length < n)
        {
            var size = Math.Max(n, _distance.Length * 2);
            _distance = new float[size];
            _side = new sbyte[size];
        }
        var offset = Vector3.Dot(normal, point);
        var dist = _distance.AsSpan(0, n);
        Distances(verts, normal, offset, dist);
        // NaN and infinite distances are refused here, so that the side test below needs no care for them.
        if (!Range(dist, out var dMin, out var dMax)) return false;
        // The tolerance follows the mesh's extent across the plane and the size of the coordinates along
        // it, the two things the rounding of a distance depends on.
        var scale = MathF.Max(dMax - dMin, MathF.Max(MathF.Abs(dMax + offset), MathF.Abs(dMin + offset)));
        var tolerance = scale * RelativeTolerance;
        Tolerance = tolerance;
        if (dMax <= tolerance || dMin >= -tolerance) return false;
        Sides(dist, tolerance, _side.AsSpan(0, n));
        return true;
    }

    /// <summary>
    /// Signed distances of the vertices to the plane, eight at a time where the hardware allows: three
    /// loads hold eight packed vertices, and two blends and a lane permutation pull out each coordinate.
    /// Both paths sum in the same order without fused multiply-adds, so that a position gets one distance
    /// whichever path meets it (flat-shaded meshes repeat positions under several vertices).
    /// </summary>
    internal static void Distances(ReadOnlySpan<Vector3> verts, Vector3 normal, float offset, Span<float> dist)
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

    /// <summary>What <see cref="Distances"/> computes, one vertex at a time.</summary>
    internal static void DistancesScalar(ReadOnlySpan<Vector3> verts, Vector3 normal, float offset, Span<float> dist)
    {
        for (var i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var dx = v.X * normal.X;
            var dy = v.Y * normal.Y;
            var dz = v.Z * normal.Z;
            dist[i] = dx + dy + dz - offset;
        }
    }

    /// <summary>The least and greatest distance, or false when one is not finite.</summary>
    internal static bool Range(ReadOnlySpan<float> dist, out float min, out float max)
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

    /// <summary>What <see cref="Range"/> computes, one distance at a time.</summary>
    internal static bool RangeScalar(ReadOnlySpan<float> dist, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        var finite = true;
        foreach (var d in dist)
        {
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
    internal static void Sides(ReadOnlySpan<float> dist, float tolerance, Span<sbyte> side)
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

    /// <summary>What <see cref="Sides"/> computes, one distance at a time.</summary>
    internal static void SidesScalar(ReadOnlySpan<float> dist, float tolerance, Span<sbyte> side)
    {
        for (var i = 0; i < dist.Length; i++) side[i] = dist[i] > tolerance ? (sbyte)1 : dist[i] < -tolerance ? (sbyte)-1 : (sbyte)0;
    }
}
