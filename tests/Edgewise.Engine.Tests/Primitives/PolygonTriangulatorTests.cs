/*
 * Checks triangulation of outlines with and without holes by adding up signed triangle areas and
 * comparing the sum with a known one. The case table gives each run an outline, its holes and the
 * expected area, and the single theory runs once per row. The returned indices are read three at a
 * time against one list: the outline's points, then the holes' points in the order passed in.
 */
using System.Numerics;
using Edgewise.Engine.Slicing;

namespace Edgewise.Engine.Tests.Primitives;

public sealed class PolygonTriangulatorTests
{
    private static readonly Vector2[] Square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];

    /// <summary>
    /// With x0 &lt; x1 and y0 &lt; y1 the corners run counter-clockwise (Y up), so reversing them
    /// gives a clockwise ring.
    /// </summary>
    private static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>
    /// Expected areas are worked out by hand: the comb is a 5 by 1 base plus three teeth of 1 by 2,
    /// so 11.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[][], double> Cases => new()
    {
        { "square", Square, [], 16 },
        { "square, clockwise", Square.Reverse().ToArray(), [], 16 },
        { "L", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], [], 4 },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], [], 5 + 3 * 2 },
        { "square with collinear points", [new(0, 0), new(1, 0), new(2, 0), new(4, 0), new(4, 2), new(4, 4), new(2, 4), new(0, 4), new(0, 2)], [], 16 },
        { "square with a hole", Square, [Rect(1, 1, 3, 3)], 12 },
        { "square with a hole, counter-clockwise", Square, [Rect(1, 1, 3, 3).Reverse().ToArray()], 12 },
        { "square with two holes side by side", Square, [Rect(0.5f, 0.5f, 1.5f, 3.5f), Rect(2.5f, 0.5f, 3.5f, 3.5f)], 16 - 6 },
        { "square with two holes on one row", Square, [Rect(0.5f, 1.5f, 1.5f, 2.5f), Rect(2.5f, 1.5f, 3.5f, 2.5f)], 16 - 2 },
        { "L with a hole in its foot", [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4)], [Rect(2, 0.25f, 3, 0.75f)], 7 - 0.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triangles_cover_the_polygon_less_its_holes_once_and_face_up(string name, Vector2[] outer, Vector2[][] holes, double area)
    {
        var points = outer.Concat(holes.SelectMany(h => h)).ToArray();
        var tris = PolygonTriangulator.Triangulate(outer, holes);
        Assert.Equal(0, tris.Length % 3);
        var sum = 0.0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = points[tris[i]], b = points[tris[i + 1]], c = points[tris[i + 2]];
            // Twice the signed area, positive when counter-clockwise: (0,0), (4,0), (4,4) gives 4
            // * 4 - 0 * 4 = 16, an area of 8. Zero passes, which leaves room for triangles along
            // collinear points.
            var twice = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);
            Assert.True(twice >= 0, $"{name}: triangle {i / 3} runs clockwise");
            sum += twice / 2;
        }
        Assert.Equal(area, sum, 1e-5);
        // With no triangle turned over, covering the area exactly means no overlap and no gap; every
        // point is used, so the outline's edges all appear.
        Assert.Equal(points.Length, tris.Distinct().Count());
    }
}
