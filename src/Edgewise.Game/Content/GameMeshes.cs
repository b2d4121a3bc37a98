using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Content;

/// <summary>
/// The game's low-poly shapes, made by code and shared: every mesh is closed with outward-facing triangles,
/// so any of them can be sliced. Flat shading comes from giving each face its own vertices.
/// </summary>
public static class GameMeshes
{
    private static readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);

    public static Mesh Box(Vector3 size) => Cached(FormattableString.Invariant($"box:{size.X}:{size.Y}:{size.Z}"), () => BuildBox(size));

    public static Mesh Cylinder(float radius, float height, int sides) =>
        Cached(FormattableString.Invariant($"cyl:{radius}:{height}:{sides}"),
            () => BuildLathe([new(radius, -height / 2), new(radius, height / 2)], sides, "cylinder"));

    /// <summary>A low-poly ball: a lathe of a half circle.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int sides = 10) =>
        Cached(FormattableString.Invariant($"sph:{radius}:{rings}:{sides}"), () =>
        {
            var profile = new List<Vector2>();
            for (var i = 1; i < rings; i++)
            {
                var a = MathF.PI * i / rings;
                profile.Add(new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius));
            }
            return BuildLathe(profile, sides, "sphere", bottom: -radius, top: radius);
        });

    /// <summary>A closed solid of revolution about Y from a profile of (radius, height) points, bottom to top.</summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int sides) =>
        Cached("lathe:" + name, () => BuildLathe(profile, sides, name));

    /// <summary>A prism: a convex outline in the XY plane, counter-clockwise, extruded along Z by <paramref name="depth"/>.</summary>
    public static Mesh Prism(string name, IReadOnlyList<Vector2> outline, float depth) =>
        Cached("prism:" + name, () => BuildPrism(outline, depth, name));

    /// <summary>Several meshes joined into one, each moved by its matrix.</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts) =>
        Cached("merge:" + name, () =>
        {
            var builder = new Builder(name);
            foreach (var (mesh, placement) in parts)
            {
                foreach (var tri in mesh.SubMeshes)
                {
                    for (var i = 0; i + 2 < tri.Length; i += 3)
                    {
                        builder.Triangle(
                            Vector3.Transform(mesh.Vertices[tri[i]], placement),
                            Vector3.Transform(mesh.Vertices[tri[i + 1]], placement),
                            Vector3.Transform(mesh.Vertices[tri[i + 2]], placement));
                    }
                }
            }
            return builder.Build();
        });

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var mesh)) _cache[key] = mesh = make();
            return mesh;
        }
    }

    private static Mesh BuildBox(Vector3 size)
    {
        var h = size / 2;
        var b = new Builder("box");
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        return b.Build();
    }

    private static Mesh BuildLathe(IReadOnlyList<Vector2> profile, int sides, string name, float? bottom = null, float? top = null)
    {
        var b = new Builder(name);
        Vector3 At(Vector2 p, int k)
        {
            var a = MathF.Tau * k / sides;
            return new Vector3(MathF.Cos(a) * p.X, p.Y, -MathF.Sin(a) * p.X);
        }
        var bottomCentre = new Vector3(0, bottom ?? profile[0].Y, 0);
        var topCentre = new Vector3(0, top ?? profile[^1].Y, 0);
        for (var k = 0; k < sides; k++)
        {
            for (var i = 0; i + 1 < profile.Count; i++)
            {
                b.Quad(At(profile[i], k), At(profile[i], k + 1), At(profile[i + 1], k + 1), At(profile[i + 1], k));
            }
            b.Triangle(bottomCentre, At(profile[0], k + 1), At(profile[0], k));
            b.Triangle(topCentre, At(profile[^1], k), At(profile[^1], k + 1));
        }
        return b.Build();
    }

    private static Mesh BuildPrism(IReadOnlyList<Vector2> outline, float depth, string name)
    {
        var b = new Builder(name);
        var z = depth / 2;
        for (var i = 1; i + 1 < outline.Count; i++)
        {
            b.Triangle(new(outline[0], z), new(outline[i], z), new(outline[i + 1], z));
            b.Triangle(new(outline[0], -z), new(outline[i + 1], -z), new(outline[i], -z));
        }
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Count];
            b.Quad(new(a, -z), new(c, -z), new(c, z), new(a, z));
        }
        return b.Build();
    }

    /// <summary>Collects flat-shaded triangles: each triangle gets its own three vertices and its face normal.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            n = Vector3.Normalize(n);
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray() };
            mesh.SubMeshes.Add(Enumerable.Range(0, _v.Count).ToArray());
            mesh.MarkChanged();
            return mesh;
        }
    }
}
