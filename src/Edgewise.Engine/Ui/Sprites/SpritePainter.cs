using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Ui;

/// <summary>
/// Paints anti-aliased shapes into an RGBA buffer: each shape is a signed distance in pixels, and a pixel
/// is covered by how far its centre lies inside the edge (a one-pixel soft band). Pixel coordinates here
/// have the origin at the bottom left and y up; the finished sprite stores rows from the top.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A sprite needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills a shape given as a distance in pixels (negative inside) with a colour, over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>Fills a shape with a colour that may vary across it (shading, highlights).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        ArgumentNullException.ThrowIfNull(color);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, color(p), coverage);
            }
        }
    }

    /// <summary>
    /// Fills a shape drawn in a unit frame: the painting's centre is (0, 0) and ±1 reaches the edges of its
    /// shorter side, so an icon can be described once for every size.
    /// </summary>
    public void FillUnit(Func<Vector2, float> unitDistance, Color color) => FillUnit(unitDistance, _ => color);

    public void FillUnit(Func<Vector2, float> unitDistance, Func<Vector2, Color> color)
    {
        ArgumentNullException.ThrowIfNull(unitDistance);
        ArgumentNullException.ThrowIfNull(color);
        var half = MathF.Min(Width, Height) * 0.5f;
        var centre = new Vector2(Width * 0.5f, Height * 0.5f);
        Fill(p => unitDistance((p - centre) / half) * half, p => color((p - centre) / half));
    }

    /// <summary>A soft shape: full <paramref name="color"/> inside, fading to nothing over <paramref name="softness"/> pixels outside.</summary>
    public void FillSoft(Func<Vector2, float> distance, Color color, float softness)
    {
        ArgumentNullException.ThrowIfNull(distance);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var t = softness <= 0f ? (d <= 0f ? 1f : 0f) : 1f - Math.Clamp(d / softness, 0f, 1f);
                var coverage = t * t * (3f - 2f * t);
                if (coverage <= 0f) continue;
                Blend(x, y, color, coverage);
            }
        }
    }

    /// <summary>The colour at a pixel (origin bottom left) as straight RGBA floats.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public Sprite ToSprite(string name, SpriteBorder border = default)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        return new Sprite(name, Width, Height, bytes, border);
    }

    /// <summary>"Source over" with straight alpha.</summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        var srcA = c.A * coverage;
        if (srcA <= 0f) return;
        var dstA = _rgba[i + 3];
        var outA = srcA + dstA * (1f - srcA);
        if (outA <= 0f) return;
        var keep = dstA * (1f - srcA);
        _rgba[i] = (c.R * srcA + _rgba[i] * keep) / outA;
        _rgba[i + 1] = (c.G * srcA + _rgba[i + 1] * keep) / outA;
        _rgba[i + 2] = (c.B * srcA + _rgba[i + 2] * keep) / outA;
        _rgba[i + 3] = outA;
    }
}
