namespace Edgewise.Engine.Ui;

/// <summary>
/// A picture made by code: straight (not premultiplied) RGBA8 pixels, row 0 at the top, with optional
/// nine-slice borders. Sprites do not change once made, so a renderer uploads each one once.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;
    private readonly byte[] _pixels;

    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A sprite needs a positive size, not {width} x {height}.");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{width} x {height} RGBA pixels take {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        if (border.Left < 0 || border.Right < 0 || border.Top < 0 || border.Bottom < 0 || border.Left + border.Right > width || border.Top + border.Bottom > height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Border {border} does not fit a {width} x {height} sprite.");
        }
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Border = border;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Unique per sprite in the process; a renderer may key its textures by it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public SpriteBorder Border { get; }

    /// <summary>RGBA8 bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public float Aspect => Width / (float)Height;

    /// <summary>The colour of one pixel (x from the left, y from the top) as RGBA bytes.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} x {Height}.");
        var i = (y * Width + x) * 4;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public override string ToString() => $"Sprite({Name}, {Width} x {Height})";
}
