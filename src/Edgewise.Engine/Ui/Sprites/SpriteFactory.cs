/*
 * Builds sprites by painting signed-distance shapes, where a negative distance means inside. Each
 * public method makes its own SpritePainter, runs one or more fills on it and turns the result
 * into a named sprite, so no call leaves state behind for the next. Fill and FillSoft work in
 * pixels from the bottom-left corner, while FillUnit works in a square from -1 to 1 with its
 * centre at zero; y points up in both. Later fills cover earlier ones, so the order of the fills
 * is part of each picture. Icon picks one private Paint method per kind, and the simpler ones go
 * through Bold.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Ui;

/// <summary>
/// Makes the interface's pictures in code: white shapes meant to be tinted by an image's colour (rounded
/// panels and buttons, discs, rings, glows) and coloured bold icons with a dark outline. Each call paints
/// a fresh sprite; <see cref="SpriteLibrary"/> keeps one of each.
/// </summary>
public static class SpriteFactory
{
    /// <summary>The dark edge around every icon, so that it reads on any sky.</summary>
    public static readonly Color OutlineColor = new(0.13f, 0.11f, 0.17f);

    /// <summary>
    /// In unit coordinates, so it scales with the icon: at 64 pixels one unit is 32 pixels and the
    /// edge is about 2.6 pixels wide. Shapes need this much room before ±1, or their outline is cut
    /// off.
    /// </summary>
    private const float Outline = 0.08f;

    private static readonly Color Gold = new(1f, 0.78f, 0.18f);
    private static readonly Color DeepGold = new(0.86f, 0.54f, 0.08f);
    private static readonly Color LightGold = new(1f, 0.9f, 0.45f);

    /// <summary>A white rounded rectangle, nine-sliced at its corners.</summary>
    public static Sprite RoundedRect(int width, int height, int radius)
    {
        if (radius < 0 || 2 * radius > Math.Min(width, height)) throw new ArgumentOutOfRangeException(nameof(radius), $"A radius of {radius} does not fit {width} x {height}.");
        var p = new SpritePainter(width, height);
        var half = new Vector2(width, height) * 0.5f;
        p.Fill(q => Sdf.RoundedBox(q, half, half, radius), Color.White);
        // One pixel more than the radius keeps the softened end of the curve out of the stretched
        // middle. The cap at half the shorter side matters for full pills: 32 x 32 with radius 16
        // would ask for 17 + 17 pixels, which Sprite rejects, and gets 16 + 16.
        var border = Math.Min(radius + 1, Math.Min(width, height) / 2);
        return p.ToSprite($"rounded-{width}x{height}-r{radius}", SpriteBorder.All(border));
    }

    /// <summary>A white outline <paramref name="thickness"/> pixels wide along the edge of a rounded rectangle, nine-sliced.</summary>
    public static Sprite RoundedFrame(int width, int height, int radius, int thickness)
    {
        if (radius < 0 || 2 * radius > Math.Min(width, height)) throw new ArgumentOutOfRangeException(nameof(radius), $"A radius of {radius} does not fit {width} x {height}.");
        // A thickness up to the radius keeps the inner corner radius (radius - thickness) from
        // going negative.
        if (thickness <= 0 || thickness > radius) throw new ArgumentOutOfRangeException(nameof(thickness), $"A frame {thickness} thick needs a radius of at least that.");
        var p = new SpritePainter(width, height);
        var half = new Vector2(width, height) * 0.5f;
        var t = thickness * 0.5f;
        // Taking the absolute distance to a middle line and subtracting t leaves a band of t on
        // both sides of it. With thickness 4 the line lies 2.5 pixels in, so the band runs from
        // 0.5 to 4.5 pixels inside the edge; the half pixel leaves room for the soft outer edge.
        p.Fill(q => MathF.Abs(Sdf.RoundedBox(q, half, half - new Vector2(t + 0.5f), radius - t)) - t, Color.White);
        var border = Math.Min(radius + 1, Math.Min(width, height) / 2);
        return p.ToSprite($"frame-{width}x{height}-r{radius}-t{thickness}", SpriteBorder.All(border));
    }

    /// <summary>
    /// A white rounded button face over a soft dark shadow below it, nine-sliced; tinting keeps the shadow
    /// dark. <paramref name="shadow"/> pixels of the bottom margin hold the shadow.
    /// </summary>
    public static Sprite ButtonFace(int width, int height, int radius, int shadow)
    {
        if (shadow < 0 || shadow * 2 >= height) throw new ArgumentOutOfRangeException(nameof(shadow), $"A shadow of {shadow} does not fit a height of {height}.");
        var p = new SpritePainter(width, height);
        // The face gives up half the shadow at the left, right and top, and one and a half at the
        // bottom. For 64 x 64 with shadow 8 it spans x 4 to 60 and y 12 to 60.
        var faceHalf = new Vector2(width * 0.5f - shadow * 0.5f, height * 0.5f - shadow);
        var faceCentre = new Vector2(width * 0.5f, height * 0.5f + shadow * 0.5f);
        // A radius too large for the face is shortened here, not rejected as in RoundedRect. The
        // sprite's name still carries the radius asked for.
        var r = Math.Min(radius, (int)MathF.Min(faceHalf.X, faceHalf.Y));
        var shadowCentre = faceCentre - new Vector2(0f, shadow * 0.6f);
        // Painted before the face, which hides all but the part that sticks out. The box is 0.3 of
        // the shadow smaller than the face on each side and fades over 0.8, so sideways it ends
        // right at the sprite's edge: 0.5 + 0.3 = 0.8.
        p.FillSoft(q => Sdf.RoundedBox(q, shadowCentre, faceHalf - new Vector2(shadow * 0.3f), r), new Color(0f, 0f, 0f, 0.38f), shadow * 0.8f);
        p.Fill(q => Sdf.RoundedBox(q, faceCentre, faceHalf, r), Color.White);
        var border = Math.Min(r + shadow + 1, Math.Min(width, height) / 2);
        return p.ToSprite($"button-{width}x{height}-r{radius}-s{shadow}", SpriteBorder.All(border));
    }

    public static Sprite Circle(int diameter)
    {
        var p = new SpritePainter(diameter, diameter);
        // In unit coordinates 1 / diameter is half a pixel, which keeps the soft rim inside the
        // sprite.
        p.FillUnit(q => Sdf.Circle(q, Vector2.Zero, 1f - 1f / diameter), Color.White);
        return p.ToSprite($"circle-{diameter}");
    }

    /// <summary>A white ring whose outer edge touches the sprite's sides.</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        if (thickness <= 0 || thickness * 2 > diameter) throw new ArgumentOutOfRangeException(nameof(thickness), $"A ring {thickness} thick does not fit a diameter of {diameter}.");
        var p = new SpritePainter(diameter, diameter);
        var outer = diameter * 0.5f - 0.5f;
        var centre = new Vector2(diameter * 0.5f);
        // Sdf.Ring takes the middle of the band and half its width. Diameter 32 and thickness 4
        // give an outer radius of 15.5 and a band from 11.5 to 15.5.
        p.Fill(q => Sdf.Ring(q, centre, outer - thickness * 0.5f, thickness * 0.5f), Color.White);
        return p.ToSprite($"ring-{diameter}-t{thickness}");
    }

    /// <summary>A soft white glow: full in the middle, fading smoothly to nothing at the rim.</summary>
    public static Sprite Glow(int diameter)
    {
        var p = new SpritePainter(diameter, diameter);
        var centre = new Vector2(diameter * 0.5f);
        // The plain distance to the centre is zero only at the middle and never negative, so the
        // whole disc is one long soft edge.
        p.FillSoft(q => Vector2.Distance(q, centre), Color.White, diameter * 0.5f);
        return p.ToSprite($"glow-{diameter}");
    }

    public static Sprite Icon(IconKind kind, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), $"An icon needs at least 8 pixels, not {size}.");
        var p = new SpritePainter(size, size);
        // A new IconKind needs a case here, or asking for it throws.
        switch (kind)
        {
            case IconKind.Heart: PaintHeart(p); break;
            case IconKind.Sword: PaintSword(p); break;
            case IconKind.Coin: PaintCoin(p, Vector2.Zero, 0.9f); break;
            case IconKind.CoinStack: PaintCoinStack(p); break;
            case IconKind.Plus: PaintPlus(p); break;
            case IconKind.ArrowUp: PaintArrow(p, up: true); break;
            case IconKind.ArrowDown: PaintArrow(p, up: false); break;
            case IconKind.Gear: PaintGear(p); break;
            case IconKind.Shop: PaintShop(p); break;
            case IconKind.FingerTip: PaintFingerTip(p); break;
            case IconKind.Check: PaintCheck(p); break;
            case IconKind.Lock: PaintLock(p); break;
            case IconKind.Play: PaintPlay(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No painting for this icon.");
        }
        return p.ToSprite($"icon-{kind}-{size}".ToLowerInvariant());
    }

    /// <summary>Paints the outline (the shape grown by the outline width) and then the shape itself.</summary>
    private static void Bold(SpritePainter p, Func<Vector2, float> shape, Func<Vector2, Color> color)
    {
        // Subtracting from a distance grows the shape evenly on all sides, holes included. The
        // shape must be painted second, so that only the rim stays dark.
        p.FillUnit(q => shape(q) - Outline, OutlineColor);
        p.FillUnit(shape, color);
    }

    /// <summary>
    /// The lower half keeps the plain colour; above the middle it moves towards white, by 0.2 at y
    /// = 0.8 and by a quarter at the top. It goes by the height in the sprite, not in the shape.
    /// </summary>
    private static Func<Vector2, Color> TopLit(Color c) => q => Color.Lerp(c, Color.White, Math.Clamp(q.Y * 0.25f, 0f, 0.25f));

    private static float HeartShape(Vector2 q)
    {
        const float k = 1.35f;
        // The point is divided by k to enlarge the heart, and the distance multiplied by k to
        // bring it back to unit coordinates; without that the outline would come out 1.35 times
        // too wide. The shift puts the tip at y = -0.72 and the lobes' tops near 0.77.
        return Sdf.Heart(new Vector2(q.X, q.Y + 0.72f) / k) * k;
    }

    private static void PaintHeart(SpritePainter p)
    {
        Bold(p, HeartShape, TopLit(new Color(0.94f, 0.2f, 0.3f)));
        p.FillUnit(q => Sdf.Ellipse(q, new Vector2(-0.38f, 0.38f), new Vector2(0.14f, 0.1f)), new Color(1f, 1f, 1f, 0.7f));
    }

    private static void PaintSword(SpritePainter p)
    {
        // Drawn upright, then laid on the diagonal.
        static Vector2 Upright(Vector2 q) => Sdf.Rotate(q, Vector2.Zero, 45f);
        static float Blade(Vector2 u) => Sdf.Union(
            Sdf.Box(u, new Vector2(0f, 0.2f), new Vector2(0.13f, 0.56f)),
            Sdf.Triangle(u, new Vector2(-0.13f, 0.75f), new Vector2(0.13f, 0.75f), new Vector2(0f, 1.0f)));
        static float Guard(Vector2 u) => Sdf.RoundedBox(u, new Vector2(0f, -0.42f), new Vector2(0.4f, 0.08f), 0.06f);
        static float Grip(Vector2 u) => Sdf.Box(u, new Vector2(0f, -0.66f), new Vector2(0.075f, 0.18f));
        static float Pommel(Vector2 u) => Sdf.Circle(u, new Vector2(0f, -0.9f), 0.1f);
        static float All(Vector2 q)
        {
            var u = Upright(q);
            return Sdf.Union(Sdf.Union(Blade(u), Guard(u)), Sdf.Union(Grip(u), Pommel(u)));
        }
        // One outline around the union of the parts, so no dark seams appear where they meet.
        p.FillUnit(q => All(q) - Outline, OutlineColor);
        // The side is chosen in upright coordinates, so the line between light and dark steel
        // follows the blade's diagonal.
        p.FillUnit(q => Blade(Upright(q)), q => Upright(q).X < 0f ? new Color(0.95f, 0.97f, 1f) : new Color(0.72f, 0.77f, 0.85f));
        p.FillUnit(q => Grip(Upright(q)), new Color(0.45f, 0.26f, 0.14f));
        // Comes after blade and grip because it covers the ends of both, at y = -0.36 and -0.48.
        p.FillUnit(q => Guard(Upright(q)), Gold);
        p.FillUnit(q => Pommel(Upright(q)), Gold);
    }

    private static void PaintCoin(SpritePainter p, Vector2 centre, float radius)
    {
        // The dark edge lies inside the radius here, unlike in Bold, so the coin never grows past
        // it. At radius 0.9 the edge runs down to 0.82 and the deep gold rim to 0.67.
        p.FillUnit(q => Sdf.Circle(q, centre, radius), OutlineColor);
        p.FillUnit(q => Sdf.Circle(q, centre, radius - Outline), DeepGold);
        p.FillUnit(q => Sdf.Circle(q, centre, radius * 0.74f), TopLit(Gold));
        // An embossed bar in the middle and a glint on the face.
        p.FillUnit(q => Sdf.RoundedBox(q, centre, new Vector2(radius * 0.12f, radius * 0.42f), radius * 0.1f), DeepGold);
        p.FillUnit(q => Sdf.Ellipse(q, centre + new Vector2(-0.35f, 0.35f) * radius, new Vector2(0.12f, 0.08f) * radius), new Color(1f, 1f, 1f, 0.75f));
    }

    private static void PaintCoinStack(SpritePainter p)
    {
        var radii = new Vector2(0.72f, 0.2f);
        for (var i = 0; i < 3; i++)
        {
            // From the bottom up, at -0.52, -0.24 and 0.04, so each coin's outline falls over the
            // one below and separates them.
            var y = -0.52f + i * 0.28f;
            var c = new Vector2(0f, y);
            // The coin's edge: a band 0.16 high below the top face, closed by the same ellipse at
            // its foot.
            float Side(Vector2 q) => Sdf.Union(Sdf.Box(q, c + new Vector2(0f, -0.08f), new Vector2(radii.X, 0.08f)), Sdf.Ellipse(q, c + new Vector2(0f, -0.16f), radii));
            p.FillUnit(q => Sdf.Union(Side(q), Sdf.Ellipse(q, c, radii)) - Outline, OutlineColor);
            p.FillUnit(Side, DeepGold);
            p.FillUnit(q => Sdf.Ellipse(q, c, radii), i == 2 ? LightGold : Gold);
        }
        PaintCoin(p, new Vector2(0.32f, 0.42f), 0.5f);
    }

    private static void PaintPlus(SpritePainter p)
    {
        static float Shape(Vector2 q) => Sdf.Union(
            Sdf.RoundedBox(q, Vector2.Zero, new Vector2(0.26f, 0.8f), 0.1f),
            Sdf.RoundedBox(q, Vector2.Zero, new Vector2(0.8f, 0.26f), 0.1f));
        Bold(p, Shape, TopLit(new Color(0.3f, 0.85f, 0.35f)));
    }

    private static void PaintArrow(SpritePainter p, bool up)
    {
        var flip = up ? 1f : -1f;
        float Shape(Vector2 q)
        {
            // Only the shape is mirrored. The colour function gets the unflipped point, so both
            // arrows are lit from above.
            q.Y *= flip;
            return Sdf.Union(
                Sdf.Triangle(q, new Vector2(-0.78f, 0.02f), new Vector2(0.78f, 0.02f), new Vector2(0f, 0.84f)),
                Sdf.Box(q, new Vector2(0f, -0.42f), new Vector2(0.3f, 0.46f))) - 0.04f;
        }
        Bold(p, Shape, TopLit(up ? new Color(0.3f, 0.82f, 0.4f) : new Color(1f, 0.45f, 0.2f)));
    }

    private static float GearShape(Vector2 q)
    {
        var d = Sdf.Circle(q, Vector2.Zero, 0.6f);
        for (var i = 0; i < 8; i++)
        {
            // The sample point is turned and the tooth stays put, which yields eight teeth 45
            // degrees apart. They start at 0.52, inside the disc of 0.6, so no gap opens.
            var u = Sdf.Rotate(q, Vector2.Zero, -i * 45f);
            d = Sdf.Union(d, Sdf.RoundedBox(u, new Vector2(0f, 0.7f), new Vector2(0.15f, 0.18f), 0.04f));
        }
        // The hole is cut last, from disc and teeth together. Bold's outline also grows inwards,
        // leaving a dark ring from 0.18 to 0.26.
        return Sdf.Subtract(d, Sdf.Circle(q, Vector2.Zero, 0.26f));
    }

    private static void PaintGear(SpritePainter p) => Bold(p, GearShape, TopLit(new Color(0.82f, 0.85f, 0.9f)));

    private static void PaintShop(SpritePainter p)
    {
        static float Body(Vector2 q) => Sdf.Union(
            Sdf.RoundedBox(q, new Vector2(0f, -0.25f), new Vector2(0.72f, 0.6f), 0.14f),
            Sdf.Box(q, new Vector2(0f, 0.27f), new Vector2(0.66f, 0.06f)));
        // 0.3 - q.Y is negative only above y = 0.3, so the intersection keeps the ring's upper
        // half.
        static float HandleUp(Vector2 q) => Sdf.Intersect(Sdf.Ring(q, new Vector2(0f, 0.3f), 0.36f, 0.08f), 0.3f - q.Y);
        p.FillUnit(q => Sdf.Union(Body(q), HandleUp(q)) - Outline, OutlineColor);
        p.FillUnit(HandleUp, new Color(0.55f, 0.3f, 0.1f));
        // The body reaches up to 0.35 and so must follow the handle to cover its cut ends at 0.3.
        p.FillUnit(Body, TopLit(new Color(1f, 0.6f, 0.16f)));
        // Two holes where the handle meets the bag.
        p.FillUnit(q => Sdf.Union(Sdf.Circle(q, new Vector2(-0.36f, 0.1f), 0.07f), Sdf.Circle(q, new Vector2(0.36f, 0.1f), 0.07f)), OutlineColor);
    }

    private static void PaintFingerTip(SpritePainter p)
    {
        static float Finger(Vector2 q) => Sdf.Segment(q, new Vector2(-0.08f, -0.15f), new Vector2(-0.08f, 0.72f), 0.19f);
        static float Palm(Vector2 q) => Sdf.RoundedBox(q, new Vector2(0.08f, -0.5f), new Vector2(0.44f, 0.38f), 0.2f);
        static float Thumb(Vector2 q) => Sdf.Segment(q, new Vector2(-0.3f, -0.5f), new Vector2(-0.62f, -0.12f), 0.14f);
        static float Knuckles(Vector2 q) => Sdf.Union(
            Sdf.Segment(q, new Vector2(0.22f, -0.2f), new Vector2(0.22f, -0.02f), 0.13f),
            Sdf.Segment(q, new Vector2(0.42f, -0.26f), new Vector2(0.42f, -0.1f), 0.11f));
        static float All(Vector2 q) => Sdf.Union(Sdf.Union(Finger(q), Palm(q)), Sdf.Union(Thumb(q), Knuckles(q)));
        p.FillUnit(q => All(q) - Outline, OutlineColor);
        var skin = new Color(1f, 0.97f, 0.94f);
        // The union has one flat skin colour and no inner edges, so the fingers show only through
        // the strokes painted next.
        p.FillUnit(All, TopLit(skin));
        // Lines between the folded fingers and the nail read as a hand drawn in a few strokes.
        p.FillUnit(q => Sdf.Segment(q, new Vector2(0.11f, -0.14f), new Vector2(0.11f, -0.28f), 0.025f), OutlineColor);
        p.FillUnit(q => Sdf.Segment(q, new Vector2(0.32f, -0.2f), new Vector2(0.32f, -0.32f), 0.025f), OutlineColor);
        p.FillUnit(q => Sdf.RoundedBox(q, new Vector2(-0.08f, 0.66f), new Vector2(0.1f, 0.11f), 0.08f), new Color(1f, 0.84f, 0.84f));
    }

    private static void PaintCheck(SpritePainter p)
    {
        // Both strokes share an end point and a radius, which makes the bend a smooth round joint.
        static float Shape(Vector2 q) => Sdf.Union(
            Sdf.Segment(q, new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.48f), 0.15f),
            Sdf.Segment(q, new Vector2(-0.2f, -0.48f), new Vector2(0.66f, 0.58f), 0.15f));
        Bold(p, Shape, TopLit(new Color(0.3f, 0.85f, 0.35f)));
    }

    private static void PaintLock(SpritePainter p)
    {
        static float Body(Vector2 q) => Sdf.RoundedBox(q, new Vector2(0f, -0.32f), new Vector2(0.64f, 0.5f), 0.14f);
        // A half ring above y = 0.28 with two straight legs as wide as the ring's band. The legs
        // reach 0.30, overlapping the ring, and go down to 0.06, behind the body's top at 0.18;
        // the body is therefore painted after them.
        static float Shackle(Vector2 q) => Sdf.Union(
            Sdf.Intersect(Sdf.Ring(q, new Vector2(0f, 0.28f), 0.36f, 0.1f), 0.28f - q.Y),
            Sdf.Union(
                Sdf.Box(q, new Vector2(-0.36f, 0.18f), new Vector2(0.1f, 0.12f)),
                Sdf.Box(q, new Vector2(0.36f, 0.18f), new Vector2(0.1f, 0.12f))));
        p.FillUnit(q => Sdf.Union(Body(q), Shackle(q)) - Outline, OutlineColor);
        p.FillUnit(Shackle, new Color(0.75f, 0.78f, 0.84f));
        p.FillUnit(Body, TopLit(Gold));
        p.FillUnit(q => Sdf.Union(
            Sdf.Circle(q, new Vector2(0f, -0.24f), 0.12f),
            Sdf.Triangle(q, new Vector2(0f, -0.26f), new Vector2(-0.09f, -0.56f), new Vector2(0.09f, -0.56f))), OutlineColor);
    }

    private static void PaintPlay(SpritePainter p)
    {
        // Subtracting 0.1 rounds the corners and moves the right tip from 0.7 to 0.8, or 0.88 with
        // the outline.
        static float Shape(Vector2 q) => Sdf.Triangle(q, new Vector2(-0.42f, -0.68f), new Vector2(0.7f, 0f), new Vector2(-0.42f, 0.68f)) - 0.1f;
        Bold(p, Shape, TopLit(Color.White));
    }
}
