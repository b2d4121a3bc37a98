using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>A PNG the game wrote, read back with raylib's image loader (which needs no window).</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        _image = Raylib.LoadImage(path);
        if (_image.Width == 0) throw new InvalidDataException($"{path} is not a readable image");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(_image, x, y);

    public Color At(Vector2 windowPixel) => this[(int)MathF.Round(windowPixel.X), (int)MathF.Round(windowPixel.Y)];

    /// <summary>Distinct colours on a coarse grid: a blank or single-colour frame has one or two.</summary>
    public int DistinctColours(int step = 8)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var c = this[x, y];
                set.Add((c.R, c.G, c.B));
            }
        }
        return set.Count;
    }

    /// <summary>Pixels in a window rectangle that pass a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y])) n++;
            }
        }
        return n;
    }

    public static bool Near(Color c, Color expected, int tolerance) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;

    public void Dispose()
    {
        if (_image.Width != 0) Raylib.UnloadImage(_image);
        _image = default;
    }
}
