/*
 * Scales each float channel by 255, rounds it and clamps it to a byte, so 0.5 gives 128 and 1.2
 * gives 255.
 */
using EngineColor = Edgewise.Engine.Rendering.Color;

namespace Edgewise.Desktop.Rendering;

/// <summary>Engine colours (floats) to raylib's bytes.</summary>
internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(EngineColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
