/*
 * Feeds PadMath.Direction, PadMath.KeepInside and MathUtil.SafeNormalize with NaN, infinities and
 * values near the float limit, where a plain difference or squared length overflows, next to a few
 * ordinary values that fix the normal result.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;

namespace Edgewise.Game.Tests.Control;

/// <summary>Pointer input at its extremes: what the pad and the knife make of it is always a finite number.</summary>
public sealed class PadMathTests
{
    /// <summary>
    /// A move of about a millionth counts as no move, and a NaN start gives zero instead of
    /// spreading. For (3e30, 4e30) the squares overflow, yet the 3-4-5 ratio must still come out as
    /// (0.6, 0.8).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Steps => new()
    {
        { new(10, 10, 0), new(10, 10, 0), Vector3.Zero },
        { new(10, 10, 0), new(10.000001f, 10, 0), Vector3.Zero },
        { new(0, 0, 0), new(0, 5, 0), Vector3.UnitY },
        // Jumps whose difference, or its square, overflows a float.
        { new(-float.MaxValue, 0, 0), new(float.MaxValue, 0, 0), Vector3.UnitX },
        { new(0, 0, 0), new(3e30f, 4e30f, 0), new(0.6f, 0.8f, 0) },
        { new(float.MaxValue, float.MaxValue, 0), new(-float.MaxValue, -float.MaxValue, 0), Vector3.Normalize(new(-1, -1, 0)) },
        { new(float.NaN, 0, 0), new(1, 0, 0), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_swipe_direction_is_a_unit_vector_or_zero(Vector3 from, Vector3 to, Vector3 expected)
    {
        var d = PadMath.Direction(from, to);
        Assert.True(Vector3.Distance(expected, d) < 1e-5f, $"{d}");
    }

    /// <summary>
    /// The limit is half the size less the margin: 400 / 2 - 30 = 170 and 300 / 2 - 30 = 120. A
    /// width of 40 would give -10, so that axis collapses to 0. NaN turns to 0 on its own axis
    /// only.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 400f, 300f, 0f, 0f)]
    [InlineData(1000f, -1000f, 400f, 300f, 170f, -120f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 400f, 300f, 170f, -120f)]
    [InlineData(float.NaN, 50f, 400f, 300f, 0f, 50f)]
    [InlineData(50f, 50f, 40f, 300f, 0f, 50f)]
    [InlineData(50f, 50f, 0f, 0f, 0f, 0f)]
    public void The_trail_stays_inside_the_pad_whatever_the_pointer(float x, float y, float w, float h, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), PadMath.KeepInside(new Vector2(x, y), w, h, margin: 30f));
    }

    [Theory]
    [InlineData(1e20f)]
    [InlineData(3e38f)]
    public void A_speed_cap_holds_for_velocities_whose_length_overflows(float part)
    {
        Assert.True(float.IsInfinity(new Vector3(part, part, 0).Length()));
        // Dividing before multiplying keeps the input finite: 3e38 / 4 * 3 is 2.25e38, while 3e38
        // * 3 would already be infinite.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), MathUtil.SafeNormalize(new Vector3(part / 4f * 3f, part, 0f)), new Vec3Near());
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
