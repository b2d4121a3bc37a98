using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Textures with their smaller levels made on the processor and uploaded with them. The driver's own
/// glGenerateMipmap costs a software renderer about 120 ms the first time for each pixel format (it builds its
/// blit program then), inside the launch scene's first frame; halving a sprite or the font atlas here takes a
/// few milliseconds, and a graphics card samples the same levels.
/// </summary>
internal static class Mipmaps
{
    /// <summary>Uploads <paramref name="image"/> (left as it is) with all its levels, filtered trilinear.</summary>
    public static Texture2D Upload(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Replaces <paramref name="texture"/>, made with one level, by the same picture with all its levels.</summary>
    public static void Add(ref Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Width == 0 || image.Height == 0)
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
}
