using System.Numerics;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Triangulates a simple polygon with holes in the plane, for cut caps and for extruded outlines.
/// Concave outlines and any number of holes are fine; the rings may run either way round.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>
    /// Triangles as index triples into the points of <paramref name="outer"/> followed by those of each
    /// hole in turn, counter-clockwise in the plane. Rings with fewer than three points are ignored.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null)
    {
        var total = outer.Count;
        if (holes is not null)
        {
            foreach (var h in holes) total += h.Count;
        }
        var x = new double[total];
        var y = new double[total];
        var ids = new int[total];
        var k = 0;
        void Put(IReadOnlyList<Vector2> ring)
        {
            foreach (var p in ring)
            {
                x[k] = p.X;
                y[k] = p.Y;
                ids[k] = k;
                k++;
            }
        }
        Put(outer);
        if (holes is not null)
        {
            foreach (var h in holes) Put(h);
        }

        var clipper = new EarClipper();
        clipper.Begin(x, y);
        clipper.SetOuter(ids.AsSpan(0, outer.Count));
        var offset = outer.Count;
        if (holes is not null)
        {
            foreach (var h in holes)
            {
                clipper.AddHole(ids.AsSpan(offset, h.Count));
                offset += h.Count;
            }
        }
        var triangles = new List<int>(total * 3);
        clipper.Run(triangles);
        return triangles.ToArray();
    }
}
