/*
 * Holds a colour as four floats that compare by value and are not clamped, and converts it from
 * bytes or hex text and to the vector that colour tweens work on.
 */
using System.Numerics;

namespace Edgewise.Engine.Rendering;

/// <summary>A colour of four floats, 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    /// <summary>
    /// Black with zero alpha, so a Lerp from here to White passes through half-transparent grey
    /// (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Gold => new(1f, 0.8f, 0.2f);

    /// <summary>A colour from 0-255 components, as designers write them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        // Strips every leading '#', so the sign is optional.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not a #rrggbb or #rrggbbaa colour.");
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Six digits mean opaque: "#ffcc33" gives bytes 255, 204, 51, 255, so (1, 0.8, 0.2, 1).
        return FromBytes(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    /// <summary>
    /// Alpha blends like the other channels, and t outside 0 to 1 extrapolates: from 0 to 1 at t =
    /// 1.5 gives 1.5.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);
}
