using System.Numerics;

namespace Edgewise.Engine.Ui;

/// <summary>
/// A coloured picture filling its rect: plain, nine-sliced or partly filled. Without a sprite it draws a
/// flat rectangle of its colour. <see cref="PopulateMesh"/> turns it into triangles for a renderer.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect ratio by fitting it inside the rect (plain and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge a horizontal (left or right) or vertical (bottom or top) fill grows from.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill, which always starts at the top.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Canvas units per sprite pixel for the fixed edges of a sliced image.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The part of the rect the picture covers (smaller than the rect when the aspect is kept).</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = Rect.Rect;
            if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || r.Width <= 0f || r.Height <= 0f) return r;
            var aspect = Sprite.Aspect;
            var w = r.Width;
            var h = r.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            var c = r.Center;
            return new UiRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }

    /// <summary>
    /// Appends the triangles to draw (three vertices each, counter-clockwise with y up) in the rect's local
    /// space. A fill amount of zero adds nothing.
    /// </summary>
    public void PopulateMesh(List<UiVertex> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var r = DrawRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && !Sprite.Border.IsEmpty:
                AddSliced(r, Sprite, into);
                break;
            case ImageType.Filled:
                AddFilled(r, into);
                break;
            default:
                AddQuad(r, new Vector2(0f, 1f), new Vector2(1f, 0f), into);
                break;
        }
    }

    private void AddFilled(UiRect r, List<UiVertex> into)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right)
                    AddQuad(new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), new Vector2(1f - f, 1f), new Vector2(1f, 0f), into);
                else
                    AddQuad(new UiRect(r.X, r.Y, r.Width * f, r.Height), new Vector2(0f, 1f), new Vector2(f, 0f), into);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top)
                    AddQuad(new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), new Vector2(0f, f), new Vector2(1f, 0f), into);
                else
                    AddQuad(new UiRect(r.X, r.Y, r.Width, r.Height * f), new Vector2(0f, 1f), new Vector2(1f, 1f - f), into);
                break;
            default:
                AddRadial(r, f, into);
                break;
        }
    }

    private void AddRadial(UiRect r, float f, List<UiVertex> into)
    {
        var c = r.Center;
        var half = r.Size * 0.5f;
        var end = f * MathF.Tau;
        var corner = MathF.Atan2(half.X, half.Y);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<Vector2> points = stackalloc Vector2[6];
        var n = 0;
        points[n++] = Edge(0f);
        foreach (var a in corners)
        {
            if (a < end) points[n++] = Edge(a);
        }
        points[n++] = Edge(end);
        for (var i = 0; i + 1 < n; i++) AddTriangle(r, c, points[i], points[i + 1], into);

        Vector2 Edge(float angle)
        {
            // Angles run clockwise from the top; a counter-clockwise fill is the mirror image.
            var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            if (!FillClockwise) d.X = -d.X;
            var tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(d.X);
            var ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }
    }

    private void AddSliced(UiRect r, Sprite sprite, List<UiVertex> into)
    {
        var b = sprite.Border;
        var left = b.Left * BorderScale;
        var right = b.Right * BorderScale;
        var bottom = b.Bottom * BorderScale;
        var top = b.Top * BorderScale;
        // A rect smaller than its borders shrinks them evenly rather than folding them over.
        if (left + right > r.Width && left + right > 0f)
        {
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0f)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        Span<float> us = [0f, b.Left / (float)sprite.Width, 1f - b.Right / (float)sprite.Width, 1f];
        Span<float> vs = [1f, 1f - b.Bottom / (float)sprite.Height, b.Top / (float)sprite.Height, 0f];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var cell = UiRect.FromMinMax(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]));
                if (cell.Width <= 0f || cell.Height <= 0f) continue;
                AddQuad(cell, new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]), into);
            }
        }
    }

    /// <summary>A quad from its bottom-left to its top-right, with the sprite coordinates of those two corners.</summary>
    private static void AddQuad(UiRect r, Vector2 uvBottomLeft, Vector2 uvTopRight, List<UiVertex> into)
    {
        var bl = new UiVertex(r.Min, uvBottomLeft);
        var br = new UiVertex(new Vector2(r.XMax, r.YMin), new Vector2(uvTopRight.X, uvBottomLeft.Y));
        var tr = new UiVertex(r.Max, uvTopRight);
        var tl = new UiVertex(new Vector2(r.XMin, r.YMax), new Vector2(uvBottomLeft.X, uvTopRight.Y));
        into.Add(bl);
        into.Add(br);
        into.Add(tr);
        into.Add(bl);
        into.Add(tr);
        into.Add(tl);
    }

    private static void AddTriangle(UiRect r, Vector2 a, Vector2 b, Vector2 c, List<UiVertex> into)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-9f) return;
        if (cross < 0f) (b, c) = (c, b);
        into.Add(new UiVertex(a, UvOf(r, a)));
        into.Add(new UiVertex(b, UvOf(r, b)));
        into.Add(new UiVertex(c, UvOf(r, c)));
    }

    private static Vector2 UvOf(UiRect r, Vector2 p) => new((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
}
