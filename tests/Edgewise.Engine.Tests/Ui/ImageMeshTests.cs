/*
 * Checks the triangles an Image produces for its filled, sliced and aspect-preserving modes. Build
 * configures an image on a temporary canvas and returns its mesh, and the tests then measure that
 * mesh instead of comparing vertex lists. Area gives the size and asserts the winding, Covers
 * tells whether a point is drawn, and the distinct positions and UVs show where the sprite is cut.
 * Positions are relative to the rect's centre, with y pointing up.
 */
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class ImageMeshTests
{
    /// <summary>
    /// The fixture is disposed on return, so the mesh and draw rect are taken while it is alive.
    /// The setup runs after the image is attached and sized, and before the mesh is built.
    /// </summary>
    private static (Image Image, List<UiVertex> Mesh, UiRect DrawRect) Build(Vector2 size, Action<Image> setup)
    {
        using var ui = new UiFixture();
        var image = ui.AddBox("Img", Vector2.Zero, size).GameObject.AddComponent<Image>();
        setup(image);
        var mesh = new List<UiVertex>();
        image.PopulateMesh(mesh);
        return (image, mesh, image.DrawRect);
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when a, b, c run counter-clockwise: (0,0),
    /// (1,0), (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Reads the mesh as a plain triangle list, three vertices each. Zero-area triangles fail the
    /// assert as well as reversed ones, and overlapping triangles would count twice and make the
    /// sum too large.
    /// </summary>
    private static float Area(List<UiVertex> mesh)
    {
        var sum = 0f;
        for (var i = 0; i < mesh.Count; i += 3)
        {
            var twice = Cross(mesh[i].Position, mesh[i + 1].Position, mesh[i + 2].Position);
            Assert.True(twice > 0f, "every triangle winds counter-clockwise");
            sum += twice * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// A point is inside when it lies to the left of all three edges, which holds only for
    /// counter-clockwise triangles. Points on an edge count as covered, so a point meant to be
    /// hidden must lie clear of the fill's border.
    /// </summary>
    private static bool Covers(List<UiVertex> mesh, Vector2 p)
    {
        for (var i = 0; i < mesh.Count; i += 3)
        {
            var (a, b, c) = (mesh[i].Position, mesh[i + 1].Position, mesh[i + 2].Position);
            if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// In the first row 0.3 of 200 is 60, so x from -100 to -40 is shown: -90 is in and -30 is out.
    /// The radial rows start straight up even though their origin is Left: a clockwise quarter
    /// covers the upper right, a counter-clockwise one the upper left.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, Vector2, Vector2> Fills => new()
    {
        // method, origin, clockwise, amount, a point shown, a point not shown (local, the rect is 200 x 200 about its centre)
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.3f, new(-90f, 0f), new(-30f, 0f) },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, new(90f, 0f), new(30f, 0f) },
        { FillMethod.Vertical, FillOrigin.Bottom, true, 0.25f, new(0f, -80f), new(0f, -40f) },
        { FillMethod.Vertical, FillOrigin.Top, true, 0.25f, new(0f, 80f), new(0f, 40f) },
        { FillMethod.Radial360, FillOrigin.Left, true, 0.25f, new(50f, 50f), new(-50f, 50f) },
        { FillMethod.Radial360, FillOrigin.Left, false, 0.25f, new(-50f, 50f), new(50f, 50f) },
        { FillMethod.Radial360, FillOrigin.Left, true, 0.125f, new(20f, 90f), new(90f, 20f) },
        { FillMethod.Radial360, FillOrigin.Left, true, 0.75f, new(-50f, -50f), new(-50f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_shows_the_share_of_its_rect_that_its_amount_says(FillMethod method, FillOrigin origin, bool clockwise, float amount, Vector2 shown, Vector2 hidden)
    {
        var (_, mesh, _) = Build(new Vector2(200f, 200f), img =>
        {
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillOrigin = origin;
            img.FillClockwise = clockwise;
            img.FillAmount = amount;
        });

        // For a sweep by angle across a square, area matches the amount exactly at multiples of
        // one eighth, as in the radial rows: 0.125 gives a 100 by 100 half-square, 5000 of 40000.
        // Other radial amounts would need a different expected area.
        Assert.Equal(200f * 200f * amount, Area(mesh), 1);
        Assert.True(Covers(mesh, shown), $"{shown} should be shown");
        Assert.False(Covers(mesh, hidden), $"{hidden} should be hidden");
    }

    [Fact]
    public void A_fill_shows_the_matching_part_of_the_sprite()
    {
        var (_, mesh, _) = Build(new Vector2(400f, 100f), img =>
        {
            img.Type = ImageType.Filled;
            img.FillAmount = 0.4f;
        });

        // Method and origin are left at their defaults, which fill from the left. U ends at 0.4
        // and the width at 0.4 * 400 = 160, so the sprite is cropped and not squeezed.
        Assert.Equal(0.4f, mesh.Max(v => v.Uv.X), 4);
        Assert.Equal(-200f + 160f, mesh.Max(v => v.Position.X), 3);
        // The sprite's top row (v = 0) is at the top of the rect.
        Assert.All(mesh.Where(v => v.Position.Y > 0f), v => Assert.Equal(0f, v.Uv.Y));
    }

    /// <summary>
    /// NaN needs its own care, since it passes through an ordinary clamp unchanged. The full value
    /// serves both as the expected amount and as the factor for the expected area.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(2f, 1)]
    public void The_fill_amount_is_kept_between_zero_and_one(float set, int full)
    {
        var (image, mesh, _) = Build(new Vector2(100f, 100f), img =>
        {
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = set;
        });

        Assert.Equal(full, image.FillAmount);
        Assert.Equal(full * 100f * 100f, mesh.Count == 0 ? 0f : Area(mesh), 1);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_at_the_border_size()
    {
        var sprite = SpriteLibrary.RoundedRect(96, 96, 32);
        var (_, mesh, _) = Build(new Vector2(300f, 100f), img =>
        {
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
        });

        // Nine patches of two triangles, with three vertices each.
        Assert.Equal(9 * 6, mesh.Count);
        Assert.Equal(300f * 100f, Area(mesh), 1);
        var border = sprite.Border.Left;
        var xs = mesh.Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([-150f, -150f + border, 150f - border, 150f], xs);
        // Single fails if vertices on this line disagree in U, so the patches on both sides must
        // meet at the same point of the sprite. With U at border / 96, the corner is drawn at its
        // pixel size.
        var cornerUv = mesh.Where(v => v.Position.X == -150f + border).Select(v => v.Uv.X).Distinct().Single();
        Assert.Equal(border / 96f, cornerUv, 5);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_evenly()
    {
        var sprite = SpriteLibrary.RoundedRect(96, 96, 32);
        var (_, mesh, _) = Build(new Vector2(40f, 40f), img =>
        {
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
        });

        // The left and right borders together exceed 40, so each shrinks to 20 and they meet at 0.
        // The middle patches have no size left and must be omitted, because Area rejects empty
        // triangles.
        Assert.Equal([-20f, 0f, 20f], mesh.Select(v => v.Position.X).Distinct().Order().ToArray());
        Assert.Equal(1600f, Area(mesh), 1);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_the_rect()
    {
        var wide = new Sprite("wide", 64, 32, new byte[64 * 32 * 4]);
        var (_, mesh, drawRect) = Build(new Vector2(100f, 100f), img =>
        {
            img.Sprite = wide;
            img.PreserveAspect = true;
        });

        // The sprite is 2:1, so the width is the limit: 100 wide gives 50 high, centred from -25
        // to 25.
        Assert.Equal(new UiRect(-50f, -25f, 100f, 50f), drawRect);
        Assert.Equal(5000f, Area(mesh), 1);
    }
}
