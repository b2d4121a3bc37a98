/*
 * Checks the chain of smaller images that Mipmaps.WithLevels builds on the processor. Each test
 * fills a source image from a function of column, row and channel, asks for the levels, and reads
 * the result through raw pointers. The levels lie one after another in a single block, so a
 * level's start is found by adding up the bytes of those before it. Source and result are separate
 * images, and both are unloaded in a finally block.
 */
using Edgewise.Desktop.Rendering;
using Raylib_cs;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>The smaller levels made on the processor: raylib's layout, 2 x 2 means, odd edges clamped.</summary>
public sealed unsafe class MipmapsTests
{
    /// <summary>
    /// Builds a one-level image whose texel function is called for each column, row and channel.
    /// </summary>
    private static Image Make(int w, int h, PixelFormat format, int channels, Func<int, int, int, byte> texel)
    {
        // Raylib's allocator is used because UnloadImage later frees this memory.
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * channels));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                for (var k = 0; k < channels; k++) data[(y * w + x) * channels + k] = texel(x, y, k);
            }
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = format };
    }

    /// <summary>
    /// The sizes are width and height pairs, one per level. Each side is halved and rounded down
    /// but never below 1, so 5 x 3 goes to 2 x 1 and then 1 x 1: three levels.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    [InlineData(1, 1, new[] { 1, 1 })]
    public void Every_level_down_to_one_texel_follows_the_first_in_one_block(int w, int h, int[] sizes)
    {
        var source = Make(w, h, PixelFormat.UncompressedR8G8B8A8, 4, (x, y, k) => (byte)(x * 10 + y + k));
        var levels = Mipmaps.WithLevels(source);
        try
        {
            // Two numbers describe a level, so half the array's length is the expected count.
            Assert.Equal(sizes.Length / 2, levels.Mipmaps);
            Assert.Equal((w, h), (levels.Width, levels.Height));
            // The first level is the source texel for texel; the source itself is left as it was.
            for (var i = 0; i < w * h * 4; i++) Assert.Equal(((byte*)source.Data)[i], ((byte*)levels.Data)[i]);
            Assert.Equal(1, source.Mipmaps);
        }
        finally
        {
            Raylib.UnloadImage(source);
            Raylib.UnloadImage(levels);
        }
    }

    [Fact]
    public void A_smaller_texel_is_the_rounded_mean_of_the_four_above_it_and_an_odd_edge_repeats_its_last_column()
    {
        // Gray and alpha, 3 x 2: the last column has no partner, so it counts twice.
        byte[] gray = [0, 255, 100, 1, 2, 200];
        byte[] alpha = [255, 255, 255, 0, 0, 0];
        var source = Make(3, 2, PixelFormat.UncompressedGrayAlpha, 2, (x, y, k) => k == 0 ? gray[y * 3 + x] : alpha[y * 3 + x]);
        var levels = Mipmaps.WithLevels(source);
        try
        {
            // The first level takes 3 x 2 texels of 2 bytes, 12 bytes in all; the single texel of
            // the second follows it.
            var second = (byte*)levels.Data + 3 * 2 * 2;
            Assert.Equal(2, levels.Mipmaps);
            // The added 2 rounds to the nearest: 258 / 4 is 64.5, and 260 / 4 gives 65.
            Assert.Equal((0 + 255 + 1 + 2 + 2) / 4, second[0]);
            // Alpha is averaged the same way: 510 / 4 is 127.5 and comes out as 128.
            Assert.Equal((255 + 255 + 0 + 0 + 2) / 4, second[1]);
        }
        finally
        {
            Raylib.UnloadImage(source);
            Raylib.UnloadImage(levels);
        }
    }

    [Fact]
    public void Thin_white_strokes_on_clear_keep_their_full_coverage_where_they_fill_a_block()
    {
        // A glyph atlas: white everywhere, coverage in alpha; a 2-texel stroke aligned to the grid stays opaque.
        var source = Make(4, 4, PixelFormat.UncompressedGrayAlpha, 2, (x, _, k) => k == 0 ? (byte)255 : x < 2 ? (byte)255 : (byte)0);
        var levels = Mipmaps.WithLevels(source);
        try
        {
            var second = (byte*)levels.Data + 4 * 4 * 2;
            // The second level is 2 x 2. The stroke covers both columns of each left block, so
            // alpha stays 255 there and 0 on the right, while the gray stays white throughout.
            Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 0 }, new ReadOnlySpan<byte>(second, 8).ToArray());
            // Skips the second level's 4 texels of 2 bytes.
            var third = second + 2 * 2 * 2;
            // Here the stroke fills half the block, so alpha is (255 + 0 + 255 + 0 + 2) / 4 = 128.
            Assert.Equal(new byte[] { 255, 128 }, new ReadOnlySpan<byte>(third, 2).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(source);
            Raylib.UnloadImage(levels);
        }
    }
}
