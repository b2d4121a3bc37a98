/*
 * Feeds the same seeded points and plane through both forms of each classifier step and requires
 * equal results. Distances come first, because the range and side checks then run on the arrays
 * they filled, each path on its own. A separate theory plants one non-finite distance and expects
 * both range methods to return false.
 */
using System.Numerics;
using Edgewise.Engine.Slicing;

namespace Edgewise.Engine.Tests.Slicing;

/// <summary>The classifier's vector paths against its plain loops, bit for bit, at lengths around the vector widths.</summary>
public sealed class PlaneClassifierTests
{
    public static TheoryData<int, int> Lengths()
    {
        var data = new TheoryData<int, int>();
        var seed = 0;
        // Each length gets its own seed, 0 for length 0 up to 10 for length 1027, and the theory
        // also tilts its plane by that seed.
        foreach (var n in new[] { 0, 1, 7, 8, 9, 31, 32, 33, 63, 100, 1027 }) data.Add(n, seed++);
        return data;
    }

    private static Vector3[] Points(int n, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // Some points repeat and some sit on the plane, as flat-shaded meshes and earlier caps have them.
            points[i] = i > 0 && random.Next(5) == 0
                ? points[random.Next(i)]
                : new Vector3(random.NextSingle() * 4 - 2, random.Next(6) == 0 ? 0.25f : random.NextSingle() * 4 - 2, random.NextSingle() * 40 - 20);
        }
        return points;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Vector_paths_give_the_plain_loops_answers(int n, int seed)
    {
        var points = Points(n, seed);
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, -0.02f * seed));
        // Takes the offset from a point of the plane, so the plane runs through the region the
        // points are drawn from.
        var offset = Vector3.Dot(normal, new Vector3(0.1f, 0.25f, 0.3f));
        var fast = new float[n];
        var plain = new float[n];
        PlaneClassifier.Distances(points, normal, offset, fast);
        PlaneClassifier.DistancesScalar(points, normal, offset, plain);
        // Comparing bits tells 0 from -0, which a float comparison would accept as equal.
        for (var i = 0; i < n; i++) Assert.Equal(BitConverter.SingleToInt32Bits(plain[i]), BitConverter.SingleToInt32Bits(fast[i]));

        Assert.Equal(PlaneClassifier.RangeScalar(plain, out var plainMin, out var plainMax), PlaneClassifier.Range(fast, out var min, out var max));
        // With no points only the returned flags have to agree.
        if (n > 0)
        {
            Assert.Equal(plainMin, min);
            Assert.Equal(plainMax, max);
        }

        foreach (var tolerance in new[] { 0f, 1e-3f, 0.5f })
        {
            var fastSides = new sbyte[n];
            var plainSides = new sbyte[n];
            PlaneClassifier.Sides(fast, tolerance, fastSides);
            PlaneClassifier.SidesScalar(plain, tolerance, plainSides);
            Assert.Equal(plainSides, fastSides);
        }
    }

    [Theory]
    [InlineData(float.NaN, 3)]
    [InlineData(float.PositiveInfinity, 17)]
    [InlineData(float.NegativeInfinity, 40)]
    public void A_distance_that_is_not_finite_is_refused_by_both_paths(float bad, int at)
    {
        var dist = new float[48];
        // Finite values from -20 to 27, so the planted one is the only reason for a refusal.
        for (var i = 0; i < dist.Length; i++) dist[i] = i - 20;
        dist[at] = bad;
        Assert.False(PlaneClassifier.Range(dist, out _, out _));
        Assert.False(PlaneClassifier.RangeScalar(dist, out _, out _));
    }
}
