/*
 * Draws a mesh into a sprite on the CPU, without a camera or a scene. Paint turns and scales the
 * vertices to fit a canvas of twice the wanted size, and Fill draws each triangle into shared
 * depth and colour buffers. The depth buffer then tells which pixels are covered, OnBorder finds
 * where the outline starts, and each block of 2 by 2 samples becomes one pixel. The buffers are
 * local to each Paint call, so nothing carries over from one picture to the next.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>
/// Paints a weapon's picture from its own mesh: the triangles seen from the blade's face (+Z), laid on the
/// diagonal with the tip up and to the right, lit from the top left and ringed by the interface's dark icon
/// outline. Painted at twice the size and averaged down, so the edges are smooth.
/// </summary>
public static class WeaponPicture
{
    /// <summary>The turn that lays a weapon pointing up (+Y) on the diagonal.</summary>
    public const float TiltDegrees = -45f;

    /// <summary>
    /// Points from the surface towards the light, in the picture's own axes, so normals must be
    /// tilted before they are compared with it.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.5f, 1f));

    public static Sprite Paint(Mesh mesh, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), $"A picture needs at least 8 pixels, not {size}.");
        const int ss = 2;
        var n = size * ss;
        // With y up, a negative angle turns clockwise: (0, 1) becomes about (0.71, 0.71), up and
        // to the right.
        var turn = Matrix3x2.CreateRotation(TiltDegrees * MathF.PI / 180f);
        var v = mesh.Vertices;
        var flat = new Vector2[v.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < v.Length; i++)
        {
            flat[i] = Vector2.Transform(new Vector2(v[i].X, v[i].Y), turn);
            min = Vector2.Min(min, flat[i]);
            max = Vector2.Max(max, flat[i]);
        }
        // A margin for the outline; the longer side fills the rest.
        var outline = MathF.Max(2f, n * 0.025f);
        // At size 128, n is 256 and the outline 6.4, which leaves 239.2 for the weapon. At the
        // smallest size, 8, it leaves 8 of 16.
        var room = n - 2f * (outline + 2f);
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // A mesh with no vertices, or with all of them on one projected point, has no extent to
        // divide by.
        var scale = extent <= 0f ? 1f : room / extent;
        var centre = (min + max) * 0.5f;
        Vector2 ToPixel(Vector2 p) => new Vector2(n * 0.5f, n * 0.5f) + (p - centre) * scale;

        var depth = new float[n * n];
        // Negative infinity also marks a pixel as empty, which the coverage test below relies on.
        Array.Fill(depth, float.NegativeInfinity);
        var rgb = new Color[n * n];
        var colors = mesh.Colors;
        var normals = mesh.Normals;
        foreach (var tris in mesh.SubMeshes)
        {
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
                var normal = normals.Length == v.Length
                    ? Vector3.Normalize(normals[ia] + normals[ib] + normals[ic])
                    : Vector3.UnitZ;
                // Drops faces turned away from the viewer; the small tolerance keeps those that
                // are nearly edge-on.
                if (normal.Z < -0.2f) continue;
                var baseColor = colors is not null && colors.Length == v.Length ? colors[ia] : Color.White;
                // The normal gets the same turn as the vertices, and its z is unaffected. Shade
                // runs from 0.6 to at most 1.15, hence the cap at 1 below; a face straight towards
                // the viewer gets about 1.06.
                var shade = 0.6f + 0.55f * MathF.Max(0f, Vector3.Dot(new Vector3(Vector2.TransformNormal(new Vector2(normal.X, normal.Y), turn), normal.Z), Light));
                var c = new Color(MathF.Min(1f, baseColor.R * shade), MathF.Min(1f, baseColor.G * shade), MathF.Min(1f, baseColor.B * shade));
                Fill(ToPixel(flat[ia]), ToPixel(flat[ib]), ToPixel(flat[ic]), v[ia].Z, v[ib].Z, v[ic].Z, c, n, depth, rgb);
            }
        }

        // The outline: every empty pixel within the outline width of a covered one.
        var covered = new bool[n * n];
        for (var i = 0; i < covered.Length; i++) covered[i] = depth[i] > float.NegativeInfinity;
        var ring = (int)MathF.Ceiling(outline);
        var edge = new bool[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Only border pixels can be nearest to an empty one, so the inside is skipped. The
                // ring goes into its own array, because marking it as covered would make it grow
                // from itself.
                if (!covered[y * n + x] || !OnBorder(covered, n, x, y)) continue;
                for (var dy = -ring; dy <= ring; dy++)
                {
                    for (var dx = -ring; dx <= ring; dx++)
                    {
                        // Trims the square to a disc: with an outline of 2, offset (2, 0) stays
                        // and (2, 1) goes.
                        if (dx * dx + dy * dy > outline * outline) continue;
                        int xx = x + dx, yy = y + dy;
                        // As uint, a negative coordinate becomes a huge number, so one comparison
                        // checks both ends.
                        if ((uint)xx < (uint)n && (uint)yy < (uint)n && !covered[yy * n + xx]) edge[yy * n + xx] = true;
                    }
                }
            }
        }

        var pixels = new byte[size * size * 4];
        var ink = SpriteFactory.OutlineColor;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        // Sprite rows run from the top; the painting's y runs up.
                        var px = x * ss + sx;
                        var py = n - 1 - (y * ss + sy);
                        var i = py * n + px;
                        if (covered[i]) { r += rgb[i].R; g += rgb[i].G; b += rgb[i].B; a += 1f; }
                        else if (edge[i]) { r += ink.R; g += ink.G; b += ink.B; a += 1f; }
                    }
                }
                var o = (y * size + x) * 4;
                if (a <= 0f) continue;
                // Colour is averaged over the filled samples only, so edges do not darken; alpha
                // carries the coverage. One filled sample of four keeps its full colour with alpha
                // 64.
                pixels[o] = (byte)MathF.Round(r / a * 255f);
                pixels[o + 1] = (byte)MathF.Round(g / a * 255f);
                pixels[o + 2] = (byte)MathF.Round(b / a * 255f);
                pixels[o + 3] = (byte)MathF.Round(a / (ss * ss) * 255f);
            }
        }
        return new Sprite("weapon-" + mesh.Name.ToLowerInvariant(), size, size, pixels);
    }

    /// <summary>Fills a triangle, keeping at each pixel the face nearest the viewer (largest z).</summary>
    private static void Fill(Vector2 a, Vector2 b, Vector2 c, float za, float zb, float zc, Color color, int n, float[] depth, Color[] rgb)
    {
        // Twice the signed area. Dividing by it cancels the sign, so triangles of either winding
        // are filled; edge-on ones are skipped as they have no area.
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight is the share of one corner and the three add up to 1; a negative one
                // means the pixel's centre lies outside. For corners (0, 0), (4, 0), (0, 4) and
                // centre (0.5, 0.5) they are 0.75, 0.125 and 0.125.
                var w0 = Cross(b - p, c - p) / area;
                var w1 = Cross(c - p, a - p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                var z = w0 * za + w1 * zb + w2 * zc;
                var i = y * n + x;
                // At equal depth the triangle drawn first stays.
                if (z <= depth[i]) continue;
                depth[i] = z;
                rgb[i] = color;
            }
        }
    }

    /// <summary>
    /// The canvas edge is tested first, so the neighbour lookups never leave the array.
    /// </summary>
    private static bool OnBorder(bool[] covered, int n, int x, int y) =>
        x == 0 || y == 0 || x == n - 1 || y == n - 1
        || !covered[y * n + x - 1] || !covered[y * n + x + 1] || !covered[(y - 1) * n + x] || !covered[(y + 1) * n + x];

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
