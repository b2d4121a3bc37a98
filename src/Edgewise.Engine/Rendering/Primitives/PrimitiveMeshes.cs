using System.Numerics;
using Edgewise.Engine.Slicing;

namespace Edgewise.Engine.Rendering.Primitives;

/// <summary>
/// Closed, low-poly, flat-shaded meshes centred on the origin, wound counter-clockwise from outside,
/// so that every one of them can be drawn, given a convex collider and sliced.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        AddBox(b, Vector3.Zero, size * 0.5f);
        return b.ToMesh("box");
    }

    /// <summary>A cylinder on the Y axis.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 12, Color? color = null)
    {
        var h = height * 0.5f;
        return Lathe([new(0, -h), new(radius, -h), new(radius, h), new(0, h)], sides, color, "cylinder");
    }

    /// <summary>A cone on the Y axis, base down, tip up, centred on its height.</summary>
    public static Mesh Cone(float radius, float height, int sides = 12, Color? color = null)
    {
        var h = height * 0.5f;
        return Lathe([new(0, -h), new(radius, -h), new(0, h)], sides, color, "cone");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around Y, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Color? color = null) =>
        Lathe(ArcProfile(radius, rings, -MathF.PI / 2, MathF.PI / 2, 0), segments, color, "sphere");

    /// <summary>An icosahedron split <paramref name="subdivisions"/> times, for rocks and other lumpy props.</summary>
    public static Mesh Icosphere(float radius, int subdivisions = 1, Color? color = null)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < Math.Max(0, subdivisions); s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(key, out var m)) return m;
                verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                mid[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var builder = new MeshBuilder { Color = color ?? Color.White };
        foreach (var (a, b, c) in faces) builder.AddTriangle(verts[a] * radius, verts[b] * radius, verts[c] * radius);
        return builder.ToMesh("icosphere");
    }

    /// <summary>A capsule on the Y axis, <paramref name="height"/> tall overall including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int sides = 12, int capRings = 3, Color? color = null)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        profile.AddRange(ArcProfile(radius, capRings, -MathF.PI / 2, 0, -half));
        profile.AddRange(ArcProfile(radius, capRings, 0, MathF.PI / 2, half));
        return Lathe(profile, sides, color, "capsule");
    }

    /// <summary>A coin: a short cylinder whose faces look along ±Z, towards the camera and away.</summary>
    public static Mesh Disc(float radius, float thickness, int sides = 16, Color? color = null)
    {
        var c = Cylinder(radius, thickness, sides, color);
        var m = MeshTools.Transformed(c, Matrix4x4.CreateRotationX(MathF.PI / 2));
        m.Name = "disc";
        return m;
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the Y axis. The profile runs from bottom to top
    /// and should start and end on the axis (radius 0) for the mesh to be closed.
    /// <paramref name="colorOf"/> picks a colour per (profile segment, side), for stripes and hoops.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int sides, Color? color = null, string name = "lathe",
        Func<int, int, Color>? colorOf = null)
    {
        sides = Math.Max(3, sides);
        var builder = new MeshBuilder { Color = color ?? Color.White };
        Vector3 At(int k, int s)
        {
            var angle = 2f * MathF.PI * (s % sides) / sides;
            var r = profile[k].X;
            return new Vector3(r * MathF.Cos(angle), profile[k].Y, r * MathF.Sin(angle));
        }
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            var r0 = profile[k].X;
            var r1 = profile[k + 1].X;
            if ((r0 <= 0 && r1 <= 0) || profile[k] == profile[k + 1]) continue;
            for (var s = 0; s < sides; s++)
            {
                if (colorOf is not null) builder.Color = colorOf(k, s);
                Vector3 a = At(k, s), b = At(k, s + 1), c = At(k + 1, s + 1), d = At(k + 1, s);
                // Going up the profile first and then round the axis faces outward.
                if (r0 <= 0) builder.AddTriangle(a, d, c);
                else if (r1 <= 0) builder.AddTriangle(a, d, b);
                else builder.AddQuad(a, d, c, b);
            }
        }
        return builder.ToMesh(name);
    }

    /// <summary>
    /// A flat outline in the XY plane (concave and with holes if wanted) given a thickness along Z,
    /// centred on Z = 0. The rings may run either way round.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float thickness, IReadOnlyList<IReadOnlyList<Vector2>>? holes = null,
        Color? color = null)
    {
        var builder = new MeshBuilder { Color = color ?? Color.White };
        AddExtrusion(builder, outline, thickness, holes);
        return builder.ToMesh("extrusion");
    }

    internal static void AddExtrusion(MeshBuilder builder, IReadOnlyList<Vector2> outline, float thickness,
        IReadOnlyList<IReadOnlyList<Vector2>>? holes)
    {
        var outer = Oriented(outline, counterClockwise: true);
        var inner = new List<IReadOnlyList<Vector2>>();
        if (holes is not null)
        {
            foreach (var h in holes) inner.Add(Oriented(h, counterClockwise: false));
        }
        var all = new List<Vector2>(outer);
        foreach (var h in inner) all.AddRange(h);
        var tris = PolygonTriangulator.Triangulate(outer, inner);
        var z = thickness * 0.5f;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector2 a = all[tris[i]], b = all[tris[i + 1]], c = all[tris[i + 2]];
            builder.AddTriangle(new(a, z), new(b, z), new(c, z));
            builder.AddTriangle(new(a, -z), new(c, -z), new(b, -z));
        }
        void Walls(IReadOnlyList<Vector2> ring)
        {
            for (var i = 0; i < ring.Count; i++)
            {
                var p = ring[i];
                var q = ring[(i + 1) % ring.Count];
                builder.AddQuad(new(p, -z), new(q, -z), new(q, z), new(p, z));
            }
        }
        Walls(outer);
        foreach (var h in inner) Walls(h);
    }

    internal static void AddBox(MeshBuilder b, Vector3 center, Vector3 half)
    {
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u x v = n, so the corners below run counter-clockwise seen from the n side.
            var c = center + n * half;
            var du = u * half;
            var dv = v * half;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
    }

    /// <summary>Profile points of a circular arc of radius r from angle a0 to a1 (radians from the equator), raised by dy.</summary>
    private static List<Vector2> ArcProfile(float r, int steps, float a0, float a1, float dy)
    {
        steps = Math.Max(1, steps);
        var list = new List<Vector2>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = a0 + (a1 - a0) * i / steps;
            var x = r * MathF.Cos(a);
            // Exact zeros at the poles keep the lathe closed there.
            if (i == 0 && a0 <= -MathF.PI / 2 + 1e-6f) x = 0;
            if (i == steps && a1 >= MathF.PI / 2 - 1e-6f) x = 0;
            list.Add(new Vector2(x, r * MathF.Sin(a) + dy));
        }
        return list;
    }

    private static List<Vector2> Oriented(IReadOnlyList<Vector2> ring, bool counterClockwise)
    {
        var area = 0f;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            area += ring[j].X * ring[i].Y - ring[i].X * ring[j].Y;
        }
        var list = new List<Vector2>(ring);
        if ((area > 0) != counterClockwise) list.Reverse();
        return list;
    }
}
