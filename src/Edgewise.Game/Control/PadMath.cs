using System.Numerics;

namespace Edgewise.Game.Control;

/// <summary>
/// The draw pad's arithmetic, safe for any pointer the devices or a script can give: off the window, thousands of
/// pixels in one frame, or at the edge of what a float holds.
/// </summary>
public static class PadMath
{
    /// <summary>
    /// The unit direction from <paramref name="from"/> to <paramref name="to"/>, or zero when they are (nearly) the same
    /// or the step is not a number. A step too long for its length to be a float still has a direction.
    /// </summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (!IsFinite(d))
        {
            // Halving both ends keeps the direction and brings the difference of two huge coordinates back in range.
            d = to * 0.5f - from * 0.5f;
            if (!IsFinite(d)) return Vector3.Zero;
        }
        // The same threshold as ever for "the finger did not move".
        return d.LengthSquared() > 1e-10f ? Engine.Scene.MathUtil.SafeNormalize(d) : Vector3.Zero;
    }

    /// <summary>
    /// <paramref name="point"/> held <paramref name="margin"/> inside a pad of the given size centred on the origin; a
    /// pad smaller than its margins holds it at its centre, and a point that is not a number goes to the centre.
    /// </summary>
    public static Vector2 KeepInside(Vector2 point, float width, float height, float margin) =>
        new(Clamp(point.X, width / 2f - margin), Clamp(point.Y, height / 2f - margin));

    private static float Clamp(float v, float half)
    {
        if (float.IsNaN(v) || !(half > 0f)) return 0f;
        return Math.Clamp(v, -half, half);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
