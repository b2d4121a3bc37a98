/*
 * Checks the generated sprites by sampling pixels, along with the library that caches them, the
 * painter's blending and the argument checks of Sprite. Factory results are probed at chosen
 * points for full, partial or zero alpha, with AlphaAt reading the pixel and PixelOf turning unit
 * coordinates into pixel ones. Pixel rows count downwards from the top, while unit y points up.
 * The samples avoid exact edge values, because coverage there depends on how the edge is softened.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class SpriteTests
{
    private const int Size = 128;

    private static byte AlphaAt(Sprite s, int x, int y) => s.GetPixel(x, y).A;

    /// <summary>The pixel at a point of the unit frame (centre 0, ±1 at the sides, y up).</summary>
    private static (int X, int Y) PixelOf(Vector2 unit, int size) =>
        ((int)(size * 0.5f + unit.X * size * 0.5f), (int)(size * 0.5f - unit.Y * size * 0.5f));

    public static TheoryData<IconKind, float, float> Icons => new()
    {
        // An icon and a point well inside its shape, in the unit frame.
        { IconKind.Heart, 0f, 0f },
        { IconKind.Sword, 0f, 0f },
        { IconKind.Coin, 0.5f, 0f },
        { IconKind.CoinStack, 0f, -0.45f },
        { IconKind.Plus, 0f, 0f },
        { IconKind.ArrowUp, 0f, -0.3f },
        { IconKind.ArrowDown, 0f, 0.3f },
        { IconKind.Gear, 0f, 0.45f },
        { IconKind.Shop, 0f, -0.3f },
        { IconKind.FingerTip, -0.08f, 0.3f },
        { IconKind.Check, -0.2f, -0.45f },
        { IconKind.Lock, 0.3f, -0.5f },
        { IconKind.Play, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_is_opaque_inside_clear_outside_with_a_soft_edge_between(IconKind kind, float x, float y)
    {
        var icon = SpriteFactory.Icon(kind, Size);
        var (px, py) = PixelOf(new Vector2(x, y), Size);

        Assert.Equal(255, AlphaAt(icon, px, py));
        foreach (var (cx, cy) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1) }) Assert.Equal(0, AlphaAt(icon, cx, cy));
        // Walking in from the left edge along the row through the inside point, the first touched pixel is only partly covered.
        var first = Enumerable.Range(0, px).Select(i => AlphaAt(icon, i, py)).First(a => a > 0);
        Assert.InRange(first, (byte)1, (byte)254);
    }

    [Theory]
    [InlineData(IconKind.Heart, 32)]
    [InlineData(IconKind.Coin, 64)]
    [InlineData(IconKind.Gear, 200)]
    public void Buffers_have_four_bytes_per_pixel_of_the_asked_size(IconKind kind, int size)
    {
        var icon = SpriteFactory.Icon(kind, size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // A 32 pixel icon, for instance, needs 32 * 32 * 4 = 4096 bytes.
        Assert.Equal(size * size * 4, icon.Pixels.Length);
    }

    [Fact]
    public void Icons_keep_their_colours_the_heart_red_and_the_coin_gold()
    {
        var heart = SpriteFactory.Icon(IconKind.Heart, Size).GetPixel(64, 70);
        Assert.True(heart.R > 200 && heart.G < 120 && heart.B < 120, $"heart pixel {heart}");
        var (x, y) = PixelOf(new Vector2(0.5f, -0.2f), Size);
        var coin = SpriteFactory.Icon(IconKind.Coin, Size).GetPixel(x, y);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 100, $"coin pixel {coin}");
    }

    [Fact]
    public void A_rounded_rect_is_white_with_soft_corners_and_slices_at_its_radius()
    {
        var s = SpriteFactory.RoundedRect(96, 64, 24);

        Assert.Equal((96, 64), (s.Width, s.Height));
        // The border is one pixel more than the radius of 24, so the whole corner, soft edge
        // included, stays in the unstretched part when sliced.
        Assert.Equal(SpriteBorder.All(25), s.Border);
        Assert.Equal((255, 255, 255, 255), s.GetPixel(48, 32));
        // The straight left side is opaque right up to the first column; only the corners are
        // clear.
        Assert.Equal(255, AlphaAt(s, 0, 32));
        Assert.Equal(0, AlphaAt(s, 0, 0));
        // The corner arc (about 38 pixels long) is drawn with partly covered pixels all along it.
        var soft = Enumerable.Range(0, 24 * 24).Count(i => AlphaAt(s, i % 24, i / 24) is > 0 and < 255);
        Assert.InRange(soft, 25, 80);
    }

    [Fact]
    public void Discs_rings_and_glows_have_the_expected_profile()
    {
        var circle = SpriteFactory.Circle(64);
        Assert.Equal(255, AlphaAt(circle, 32, 32));
        Assert.Equal(0, AlphaAt(circle, 0, 0));

        var ring = SpriteFactory.Ring(64, 8);
        Assert.Equal(0, AlphaAt(ring, 32, 32));
        // The band is 8 pixels thick and starts at the sprite's side, so column 3 is within it and
        // the centre is in the hole.
        Assert.Equal(255, AlphaAt(ring, 3, 32));
        Assert.Equal(0, AlphaAt(ring, 0, 0));

        var glow = SpriteFactory.Glow(64);
        // The 32 samples run from the centre column 32 to the last column 63, so index 16 is
        // halfway out.
        var profile = Enumerable.Range(32, 32).Select(x => AlphaAt(glow, x, 32)).ToArray();
        Assert.True(profile[0] > 250, $"the middle of a glow is full, got {profile[0]}");
        Assert.Equal(0, profile[^1]);
        // Zipping the profile with itself shifted by one pairs each sample with its outer
        // neighbour; equal neighbours are allowed.
        Assert.True(profile.Zip(profile.Skip(1)).All(p => p.Second <= p.First), "a glow fades outwards");
        Assert.InRange(profile[16], (byte)60, (byte)200);
    }

    [Fact]
    public void A_button_face_has_a_dark_soft_shadow_below_the_white_face()
    {
        var s = SpriteFactory.ButtonFace(128, 128, 36, 12);

        Assert.Equal((255, 255, 255, 255), s.GetPixel(64, 64));
        // The face ends 18 pixels above the bottom; the shadow shows in the rows just below it.
        var belowFace = s.GetPixel(64, 114);
        Assert.True(belowFace.A is > 0 and < 200 && belowFace.R < 40, $"shadow pixel {belowFace}");
        Assert.Equal(0, AlphaAt(s, 64, 0));
    }

    [Fact]
    public void The_library_paints_each_sprite_once()
    {
        var a = SpriteLibrary.Icon(IconKind.Lock, 96);
        var b = SpriteLibrary.Icon(IconKind.Lock, 96);
        var other = SpriteLibrary.Icon(IconKind.Lock, 48);
        var made = 0;
        // The library is static and keeps its sprites between calls, so this key must not be used
        // elsewhere in the test run; otherwise the factory would not run here and the count would
        // be 0.
        var c1 = SpriteLibrary.GetOrCreate("test/once", () => { made++; return SpriteFactory.Circle(16); });
        var c2 = SpriteLibrary.GetOrCreate("test/once", () => { made++; return SpriteFactory.Circle(16); });

        Assert.Same(a, b);
        // The size is part of what identifies a cached icon, so the same kind at 48 is a separate
        // sprite with its own id.
        Assert.NotSame(a, other);
        Assert.Same(c1, c2);
        Assert.Equal(1, made);
        Assert.NotEqual(a.Id, other.Id);
    }

    [Fact]
    public void Painting_over_blends_straight_alpha()
    {
        var p = new SpritePainter(4, 4);
        // The function gives a signed distance, negative inside the shape; -10 everywhere means
        // full coverage of all 16 pixels.
        p.Fill(_ => -10f, new Color(0f, 0f, 1f));
        p.Fill(_ => -10f, new Color(1f, 0f, 0f, 0.25f));

        var c = p.GetPixel(1, 1);
        // Red at 0.25 over opaque blue gives red 0.25, blue 1 * (1 - 0.25) = 0.75 and alpha 0.25 +
        // 0.75 = 1. The stored colour is not multiplied by its alpha.
        Assert.Equal(1f, c.A, 5);
        Assert.Equal(0.25f, c.R, 5);
        Assert.Equal(0.75f, c.B, 5);
    }

    [Fact]
    public void A_sprite_refuses_a_buffer_or_border_that_does_not_fit()
    {
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException would not
        // pass here. A 4 x 4 sprite needs 64 bytes, and 60 is too few.
        Assert.Throws<ArgumentException>(() => new Sprite("short", 4, 4, new byte[60]));
        // Each 3 would fit in 4 pixels alone; together they take 6. The buffer has the right
        // length, so only the border is at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("wide border", 4, 4, new byte[64], new SpriteBorder(3, 0, 3, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("empty", 0, 4, []));
    }
}
