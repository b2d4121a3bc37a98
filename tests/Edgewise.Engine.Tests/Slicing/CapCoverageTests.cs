using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;
using Edgewise.Engine.Tests.Primitives;

namespace Edgewise.Engine.Tests.Slicing;

/// <summary>
/// Caps of outlines with many holes, held to the section itself: the area worked out from the rings, and
/// coverage sampled point by point (each point of the section under exactly one triangle, no point
/// outside it under any), with every triangle facing out of its piece. Holes in rows are the hard case:
/// after a turn or a tilt their edges are collinear only up to rounding.
/// </summary>
public sealed class CapCoverageTests
{
    /// <summary>A square plate with rows of square holes, turned by an angle, with the holes' sizes jittered by the seed.</summary>
    private static (Vector2[] Outer, Vector2[][] Holes) HoledPlate(int seed, int perRow, float turn)
    {
        var random = new Random(seed);
        var rotation = Matrix3x2.CreateRotation(turn);
        Vector2[] Square(float x0, float y0, float x1, float y1) =>
            [Vector2.Transform(new(x0, y0), rotation), Vector2.Transform(new(x1, y0), rotation),
                Vector2.Transform(new(x1, y1), rotation), Vector2.Transform(new(x0, y1), rotation)];
        var outer = Square(-2, -2, 2, 2);
        var holes = new List<Vector2[]>();
        var cell = 4f / perRow;
        for (var row = 0; row < perRow; row++)
        {
            for (var col = 0; col < perRow; col++)
            {
                // Every hole of a row shares its top and bottom, so their edges line up across the row.
                var x0 = -2 + col * cell + cell * (0.2f + 0.1f * random.NextSingle());
                var x1 = -2 + (col + 1) * cell - cell * (0.2f + 0.1f * random.NextSingle());
                var y0 = -2 + row * cell + cell * 0.25f;
                var y1 = -2 + (row + 1) * cell - cell * 0.25f;
                holes.Add(Square(x0, y0, x1, y1));
            }
        }
        return (outer, holes.ToArray());
    }

    /// <summary>Twice the area below which a triangle of these plates is flat: a line of corners that face no way.</summary>
    private const float FlatArea = 4e-6f;

    private static double RingArea(IReadOnlyList<Vector2> ring)
    {
        var sum = 0.0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            sum += (double)ring[j].X * ring[i].Y - (double)ring[i].X * ring[j].Y;
        }
        return Math.Abs(sum / 2);
    }

    private static bool InRing(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            Vector2 a = ring[i], b = ring[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        double d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    /// <summary>
    /// Samples the plate on a fine, irregular grid and gives the share of samples whose count of covering
    /// triangles is wrong (not one inside the section, not zero outside it). Samples within a hair of an
    /// edge are skipped: which of two neighbours covers them is a matter of rounding.
    /// </summary>
    private static (int Wrong, int Samples, string First) Coverage(Vector2[] outer, Vector2[][] holes, IReadOnlyList<(Vector2 A, Vector2 B, Vector2 C)> triangles)
    {
        var wrong = 0;
        var samples = 0;
        var first = "";
        var random = new Random(5);
        var boxes = triangles.Select(t => (Min: Vector2.Min(t.A, Vector2.Min(t.B, t.C)), Max: Vector2.Max(t.A, Vector2.Max(t.B, t.C)))).ToArray();
        for (var k = 0; k < 6000; k++)
        {
            var p = new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);
            if (NearAnEdge(outer, holes, p)) continue;
            var inside = InRing(outer, p) && !holes.Any(h => InRing(h, p));
            var count = 0;
            for (var t = 0; t < triangles.Count; t++)
            {
                var (lo, hi) = boxes[t];
                if (p.X < lo.X || p.Y < lo.Y || p.X > hi.X || p.Y > hi.Y) continue;
                var (a, b, c) = triangles[t];
                if (InTriangle(a, b, c, p)) count++;
            }
            samples++;
            if (count != (inside ? 1 : 0))
            {
                if (wrong++ == 0) first = $"{p} is under {count} triangles, {(inside ? "inside" : "outside")} the section";
            }
        }
        return (wrong, samples, first);
    }

    private static bool NearAnEdge(Vector2[] outer, Vector2[][] holes, Vector2 p)
    {
        static bool Near(IReadOnlyList<Vector2> ring, Vector2 p)
        {
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                var a = ring[j];
                var ab = ring[i] - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                if (Vector2.Distance(a + ab * t, p) < 1e-3f) return true;
            }
            return false;
        }
        return Near(outer, p) || holes.Any(h => Near(h, p));
    }

    public static TheoryData<int, int, float> Plates()
    {
        var data = new TheoryData<int, int, float>();
        // A third of the plates square to the axes, the rest turned anyhow; the last one is a case whose
        // clipping once ran out of proper ears and emitted a triangle turned inside out.
        var r = new Random(2);
        for (var seed = 0; seed < 80; seed++) data.Add(seed, 2 + r.Next(7), r.Next(3) == 0 ? MathF.PI / 2 * r.Next(4) : r.NextSingle() * 3);
        data.Add(523, 8, 2.35029244f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Plates))]
    public void Triangulated_plates_with_rows_of_holes_are_covered_once_and_face_up(int seed, int perRow, float turn)
    {
        var (outer, holes) = HoledPlate(seed, perRow, turn);
        var points = outer.Concat(holes.SelectMany(h => h)).ToArray();
        var tris = PolygonTriangulator.Triangulate(outer, holes);
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        var area = 0.0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = points[tris[i]], b = points[tris[i + 1]], c = points[tris[i + 2]];
            var twice = Cross(a, b, c);
            // Three corners in a line (kept so that the outline closes against its neighbours) face no way.
            Assert.True(twice >= -FlatArea, $"triangle {i / 3} runs clockwise ({twice})");
            area += twice / 2;
            triangles.Add((a, b, c));
        }
        var expected = RingArea(outer) - holes.Sum(RingArea);
        Assert.Equal(expected, area, 1e-4);
        var (wrong, samples, first) = Coverage(outer, holes, triangles);
        Assert.True(wrong == 0, $"{wrong} of {samples} samples wrongly covered; {first}");
    }

    /// <summary>Plates made thick, cut across their thickness by tilted planes that cross every hole.</summary>
    public static TheoryData<int, int, float, float, float> Cuts()
    {
        var data = new TheoryData<int, int, float, float, float>();
        var r = new Random(1);
        // Square and tilted planes through the middle, and a quarter that graze the plate's end face.
        for (var seed = 100; seed < 220; seed++)
        {
            var graze = r.Next(4) == 0;
            data.Add(seed, 2 + r.Next(7), r.Next(3) == 0 ? MathF.PI / 2 * r.Next(4) : r.NextSingle() * 3, graze || r.Next(3) == 0 ? 0f : r.NextSingle() * 0.4f, graze ? 6f - 0.0003f - 0.002f * r.NextSingle() : 0.37f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Caps_of_plates_with_rows_of_holes_match_the_section_and_face_out(int seed, int perRow, float turn, float tilt, float depth)
    {
        var (outer, holes) = HoledPlate(seed, perRow, turn);
        var prism = PrimitiveMeshes.Extrude(outer, 12f, holes);
        var normal = Vector3.Normalize(new Vector3(MathF.Sin(tilt), 0.5f * MathF.Sin(tilt), MathF.Cos(tilt)));
        var point = new Vector3(0.01f, -0.02f, depth);
        var result = new MeshSlicer().Slice(prism, point, normal);
        Assert.NotNull(result);
        // Seen along the prism's axis, the section is the plate itself: its area over the tilt's cosine.
        var expected = (RingArea(outer) - holes.Sum(RingArea)) / normal.Z;
        foreach (var (piece, outward) in new[] { (result.Lower.Mesh, normal), (result.Upper.Mesh, -normal) })
        {
            Assert.Equal(expected, MeshChecks.Area(piece, MeshSlicer.CapSubMesh), 1e-3 * expected);
            var cap = piece.SubMeshes[MeshSlicer.CapSubMesh];
            var v = piece.Vertices;
            var triangles = new List<(Vector2, Vector2, Vector2)>();
            for (var i = 0; i < cap.Length; i += 3)
            {
                Vector3 a = v[cap[i]], b = v[cap[i + 1]], c = v[cap[i + 2]];
                var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), outward);
                Assert.True(facing >= -FlatArea, $"cap triangle {i / 3} faces into its piece ({facing})");
                // Put every triangle counter-clockwise seen from +Z so the coverage count sees its area.
                var (pa, pb, pc) = (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y));
                triangles.Add(Cross(pa, pb, pc) >= 0 ? (pa, pb, pc) : (pa, pc, pb));
            }
            var (wrong, samples, first) = Coverage(outer, holes, triangles);
            Assert.True(wrong == 0, $"{wrong} of {samples} samples wrongly covered; {first}");
            MeshChecks.AssertClosed(piece, "piece");
        }
    }
}
