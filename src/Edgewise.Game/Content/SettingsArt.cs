/*
 * Paints three icons out of signed-distance shapes. Each public property hands
 * SpriteLibrary.GetOrCreate a key and a private painter; the painter fills a SpritePainter canvas
 * and turns it into a Sprite. Shapes are given in unit coordinates centred on the canvas, not in
 * pixels, and are painted back to front, so the order of the calls in a painter is its layering.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>The settings panel's own icons, painted in code in the house style: a speaker, a buzzing phone and a close cross.</summary>
public static class SettingsArt
{
    public static Sprite Speaker => SpriteLibrary.GetOrCreate("settings/speaker", PaintSpeaker);

    public static Sprite Vibration => SpriteLibrary.GetOrCreate("settings/vibration", PaintVibration);

    public static Sprite Cross => SpriteLibrary.GetOrCreate("settings/cross", PaintCross);

    private static Sprite PaintSpeaker()
    {
        var p = new SpritePainter(128, 128);
        // Subtracting 0.04 from the triangle's distance pushes its outline out by that much, which
        // softens the corners to suit the rounded box.
        static float Body(Vector2 q) => Sdf.Union(
            Sdf.RoundedBox(q, new Vector2(-0.55f, 0f), new Vector2(0.2f, 0.26f), 0.05f),
            Sdf.Triangle(q, new Vector2(-0.45f, 0.02f), new Vector2(0.05f, 0.62f), new Vector2(0.05f, -0.62f)) - 0.04f);
        // Two sound arcs: rings cut to a wedge opening to the right.
        static float Wedge(Vector2 q) => MathF.Max(0.16f - q.X, MathF.Abs(q.Y) - 0.95f * (q.X - 0.02f));
        // The rings and the wedge share the apex x = 0.02, so both arcs span the same angle, about
        // 43 degrees either side of the axis (slope 0.95).
        static float Arcs(Vector2 q) => Sdf.Intersect(
            Sdf.Union(Sdf.Ring(q, new Vector2(0.02f, 0f), 0.4f, 0.065f), Sdf.Ring(q, new Vector2(0.02f, 0f), 0.68f, 0.065f)),
            Wedge(q));
        IconPaint.Bold(p, Body, new Color(1f, 0.76f, 0.2f));
        IconPaint.Bold(p, Arcs, Color.White);
        return p.ToSprite("settings-speaker");
    }

    private static Sprite PaintVibration()
    {
        var p = new SpritePainter(128, 128);
        static float Phone(Vector2 q) => Sdf.RoundedBox(q, Vector2.Zero, new Vector2(0.3f, 0.56f), 0.1f);
        IconPaint.Bold(p, Phone, new Color(0.36f, 0.55f, 1f));
        // The screen must follow the body or it would be covered; its 0.04 offset leaves one end
        // border 0.08 deeper than the other.
        p.FillUnit(q => Sdf.RoundedBox(q, new Vector2(0f, 0.04f), new Vector2(0.2f, 0.38f), 0.04f), new Color(0.82f, 0.9f, 1f));
        // The side only flips x, so the marks mirror at 0.52 and 0.74, the outer pair shorter.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side;
            IconPaint.Bold(p, q => Sdf.Union(
                Sdf.Segment(q, new Vector2(s * 0.52f, 0.3f), new Vector2(s * 0.52f, -0.3f), 0.055f),
                Sdf.Segment(q, new Vector2(s * 0.74f, 0.18f), new Vector2(s * 0.74f, -0.18f), 0.055f)), Color.White);
        }
        return p.ToSprite("settings-vibration");
    }

    private static Sprite PaintCross()
    {
        var p = new SpritePainter(96, 96);
        static float Cross(Vector2 q) => Sdf.Union(
            Sdf.Segment(q, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 0.14f),
            Sdf.Segment(q, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), 0.14f));
        IconPaint.Bold(p, Cross, Color.White);
        return p.ToSprite("settings-cross");
    }
}
