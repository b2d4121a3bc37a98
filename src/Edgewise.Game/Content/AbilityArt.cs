using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>
/// The pictures of the ability choice, painted in code: a card face per colour (a coloured band for the icon and
/// the headline over a light strip for the words, on a soft shadow) and the bonus icons.
/// </summary>
public static class AbilityArt
{
    public const int CardWidth = 320;
    public const int CardHeight = 540;

    /// <summary>The share of the card's height, from the top, that the coloured band takes.</summary>
    public const float BandShare = 0.6f;

    private const int Shadow = 14;
    private const int Radius = 38;

    public static Sprite CardFace(Color face) =>
        SpriteLibrary.GetOrCreate("ability-card/" + Key(face), () => PaintCard(face));

    /// <summary>The icon named in the offer pool (see <c>AbilityFile.Icons</c>).</summary>
    public static Sprite Icon(string name) => name switch
    {
        "heart" => SpriteLibrary.Icon(IconKind.Heart, 192),
        "sword" => SpriteLibrary.Icon(IconKind.Sword, 192),
        "coins" => SpriteLibrary.Icon(IconKind.CoinStack, 192),
        "heal" => SpriteLibrary.GetOrCreate("ability-icon/heal", PaintHeal),
        "grow" => SpriteLibrary.GetOrCreate("ability-icon/grow", PaintGrow),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such ability icon"),
    };

    private static string Key(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:F3},{c.G:F3},{c.B:F3}");

    private static Sprite PaintCard(Color face)
    {
        var p = new SpritePainter(CardWidth, CardHeight);
        var half = new Vector2(CardWidth * 0.5f - Shadow * 0.5f, CardHeight * 0.5f - Shadow);
        var centre = new Vector2(CardWidth * 0.5f, CardHeight * 0.5f + Shadow * 0.5f);
        float Card(Vector2 q) => Sdf.RoundedBox(q, centre, half, Radius);
        p.FillSoft(q => Sdf.RoundedBox(q, centre - new Vector2(0f, Shadow * 0.7f), half - new Vector2(Shadow * 0.3f), Radius), new Color(0f, 0f, 0f, 0.4f), Shadow);
        // A white rim, then the light strip, then the band, lit from the top.
        p.Fill(Card, Color.White);
        var inner = half - new Vector2(9f);
        float Inner(Vector2 q) => Sdf.RoundedBox(q, centre, inner, Radius - 9);
        var light = Color.Lerp(face, Color.White, 0.86f);
        p.Fill(Inner, light);
        var bandBottom = centre.Y + inner.Y - 2f * inner.Y * BandShare;
        var top = Color.Lerp(face, Color.White, 0.22f);
        var bottom = Color.Lerp(face, Color.Black, 0.12f);
        p.Fill(q => Sdf.Intersect(Inner(q), bandBottom - q.Y), q =>
        {
            var t = Math.Clamp((q.Y - bandBottom) / (centre.Y + inner.Y - bandBottom), 0f, 1f);
            return Color.Lerp(bottom, top, t);
        });
        // A soft light disc behind the icon.
        var iconCentre = new Vector2(CardWidth * 0.5f, centre.Y + inner.Y - 2f * inner.Y * BandShare * 0.42f);
        p.FillSoft(q => Vector2.Distance(q, iconCentre) - 70f, new Color(1f, 1f, 1f, 0.35f), 30f);
        // A curved edge where the band meets the strip reads as a fold.
        p.Fill(q => Sdf.Intersect(Inner(q), MathF.Abs(q.Y - bandBottom) - 2.5f), Color.Lerp(face, Color.Black, 0.25f));
        return p.ToSprite("ability-card-" + Key(face));
    }

    /// <summary>A green heart with a white plus: hit points back on every hit.</summary>
    private static Sprite PaintHeal()
    {
        var p = new SpritePainter(192, 192);
        static float Heart(Vector2 q)
        {
            const float k = 1.35f;
            return Sdf.Heart(new Vector2(q.X, q.Y + 0.72f) / k) * k;
        }
        IconPaint.Bold(p, Heart, new Color(0.25f, 0.8f, 0.42f));
        static float Plus(Vector2 q) => Sdf.Union(
            Sdf.RoundedBox(q, new Vector2(0f, 0.02f), new Vector2(0.11f, 0.36f), 0.05f),
            Sdf.RoundedBox(q, new Vector2(0f, 0.02f), new Vector2(0.36f, 0.11f), 0.05f));
        p.FillUnit(Plus, Color.White);
        return p.ToSprite("ability-icon-heal");
    }

    /// <summary>Two arrows pointing apart along the diagonal: a bigger knife.</summary>
    private static Sprite PaintGrow()
    {
        var p = new SpritePainter(192, 192);
        static float Arrow(Vector2 q)
        {
            // One arrow pointing up along the diagonal, then mirrored through the centre.
            var u = Sdf.Rotate(q, Vector2.Zero, 45f);
            if (u.Y < 0f) u = -u;
            return Sdf.Union(
                Sdf.Triangle(u, new Vector2(-0.42f, 0.5f), new Vector2(0.42f, 0.5f), new Vector2(0f, 0.98f)),
                Sdf.Box(u, new Vector2(0f, 0.25f), new Vector2(0.15f, 0.27f))) - 0.03f;
        }
        IconPaint.Bold(p, Arrow, new Color(0.62f, 0.4f, 1f));
        p.FillUnit(q => Sdf.Circle(q, Vector2.Zero, 0.16f), SpriteFactory.OutlineColor);
        p.FillUnit(q => Sdf.Circle(q, Vector2.Zero, 0.09f), Color.White);
        return p.ToSprite("ability-icon-grow");
    }
}
