using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Textures with their smaller levels made on the processor and uploaded with them. The driver's own
/// glGenerateMipmap costs a software renderer about 120 ms the first time for each pixel format (it builds its
/// blit program then), inside the launch scene's first frame; halving a sprite or the font atlas here takes a
/// few milliseconds. Each level averages 2 x 2 texels of the one above, as the driver's own pass does, so thin
/// glyph strokes keep their weight at small sizes.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>Uploads <paramref name="image"/> (left as it is) with all its levels, filtered trilinear.</summary>
    public static Texture2D Upload(Image image)
    {
        var levels = WithLevels(image);
        var texture = Raylib.LoadTextureFromImage(levels);
        Raylib.UnloadImage(levels);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Replaces <paramref name="texture"/>, made with one level, by the same picture with all its levels.</summary>
    public static void Add(ref Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Width == 0 || image.Height == 0 || image.Data == null)
        {
            // Nothing read back: keep the texture as it is, sharp but unfiltered at small sizes.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return;
        }
        var levels = Upload(image);
        Raylib.UnloadImage(image);
        if (levels.Id == 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return;
        }
        Raylib.UnloadTexture(texture);
        texture = levels;
    }

    /// <summary>A copy of the first level of <paramref name="image"/> followed by every smaller level down to 1 x 1, in raylib's layout.</summary>
    internal static Image WithLevels(Image image)
    {
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0)
        {
            // Another layout: raylib's own resampling.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(ref copy);
            return copy;
        }
        int w = image.Width, h = image.Height, count = 1;
        long total = (long)w * h * channels;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
            count++;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, first);
        var src = data;
        int sw = image.Width, sh = image.Height;
        var dst = data + first;
        for (var level = 1; level < count; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh, channels);
            src = dst;
            dst += (long)dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = count, Format = image.Format };
    }

    /// <summary>Each texel of the smaller level is the rounded mean of the 2 x 2 texels above it (edges clamped).</summary>
    internal static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1);
            var y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                var a = src + ((long)y0 * sw + x0) * channels;
                var b = src + ((long)y0 * sw + x1) * channels;
                var c = src + ((long)y1 * sw + x0) * channels;
                var d = src + ((long)y1 * sw + x1) * channels;
                var o = dst + ((long)y * dw + x) * channels;
                for (var k = 0; k < channels; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
            }
        }
    }
}
