using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;

namespace Edgewise.Game.Content;

/// <summary>
/// The game's low-poly shapes, each made once and shared. They come from the engine's primitives, so every
/// one is closed with outward faces and can be sliced.
/// </summary>
public static class GameMeshes
{
    private static readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);

    public static Mesh Box(Vector3 size) =>
        Cached(FormattableString.Invariant($"box:{size.X}:{size.Y}:{size.Z}"), () => PrimitiveMeshes.Box(size));

    public static Mesh Cylinder(float radius, float height, int sides) =>
        Cached(FormattableString.Invariant($"cyl:{radius}:{height}:{sides}"), () => PrimitiveMeshes.Cylinder(radius, height, sides));

    /// <summary>A low-poly ball of <paramref name="rings"/> bands and <paramref name="sides"/> sides.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int sides = 10) =>
        Cached(FormattableString.Invariant($"sph:{radius}:{rings}:{sides}"), () => PrimitiveMeshes.Sphere(radius, sides, rings));

    /// <summary>A solid of revolution about Y from (radius, height) points, bottom to top, closed at both ends.</summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int sides) =>
        Cached("lathe:" + name, () =>
        {
            List<Vector2> closed = [new(0f, profile[0].Y), .. profile, new(0f, profile[^1].Y)];
            return PrimitiveMeshes.Lathe(closed, sides, name: name);
        });

    /// <summary>A convex outline in the XY plane, counter-clockwise, extruded along Z by <paramref name="depth"/>.</summary>
    public static Mesh Prism(string name, IReadOnlyList<Vector2> outline, float depth) =>
        Cached("prism:" + name, () => PrimitiveMeshes.Extrude(outline, depth));

    /// <summary>Several meshes joined into one, each moved by its matrix.</summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts) =>
        Cached("merge:" + name, () =>
        {
            var builder = new MeshBuilder();
            foreach (var (mesh, placement) in parts) builder.AddMesh(mesh, placement);
            return builder.ToMesh(name);
        });

    /// <summary>
    /// A rounded body filling a box of <paramref name="size"/>: a capsule along the box's longest side,
    /// squashed to the other two, so limbs and torsos catch the light with shape instead of flat faces.
    /// </summary>
    public static Mesh Rounded(Vector3 size) =>
        Cached(FormattableString.Invariant($"round:{size.X}:{size.Y}:{size.Z}"), () =>
        {
            // The capsule's own frame: Y along the longest side, X and Z across it.
            var (length, across, deep, toBox) = size.Y >= size.X && size.Y >= size.Z
                ? (size.Y, size.X, size.Z, Matrix4x4.Identity)
                : size.X >= size.Z
                    ? (size.X, size.Y, size.Z, new Matrix4x4(0, -1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1))
                    : (size.Z, size.X, size.Y, new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1));
            var r = MathF.Min(across, deep) * 0.5f;
            var capsule = PrimitiveMeshes.Capsule(r, MathF.Max(length, 2f * r), 10, 2);
            var squash = Matrix4x4.CreateScale(across / (2f * r), 1f, deep / (2f * r));
            return new MeshBuilder().AddMesh(capsule, squash * toBox).ToMesh("rounded");
        });

    /// <summary>
    /// The hero's head: a ball with two dark eyes and a blue headband, coloured through its vertices so that
    /// the face costs no draw of its own. The face looks along +Z; the eyes sit towards −X, the camera's side.
    /// </summary>
    public static Mesh HeroHead(float radius) =>
        Cached(FormattableString.Invariant($"herohead:{radius}"), () =>
        {
            var b = new MeshBuilder();
            b.AddMesh(PrimitiveMeshes.Sphere(radius, 10, 7), Matrix4x4.Identity);
            var band = PrimitiveMeshes.Cylinder(radius * 1.03f, radius * 0.26f, 10, Palette.HeroAccent);
            b.AddMesh(band, Matrix4x4.CreateTranslation(0f, radius * 0.42f, 0f));
            var eye = PrimitiveMeshes.Sphere(radius * 0.16f, 6, 4, Palette.Eye);
            foreach (var side in new[] { -1f, 1f })
            {
                var at = Vector3.Normalize(new Vector3(side * 0.42f, 0.12f, 0.9f)) * radius * 0.93f;
                b.AddMesh(eye, Matrix4x4.CreateScale(0.8f, 1.25f, 0.8f) * Matrix4x4.CreateTranslation(at));
            }
            var mouth = PrimitiveMeshes.Box(new Vector3(radius * 0.36f, radius * 0.07f, radius * 0.1f), Palette.Eye);
            b.AddMesh(mouth, Matrix4x4.CreateTranslation(Vector3.Normalize(new Vector3(0f, -0.32f, 0.95f)) * radius * 0.97f));
            return b.ToMesh("hero head");
        });

    /// <summary>
    /// A boss's helmet over a head of <paramref name="radius"/>: a domed shell with a brim, a dark visor slit
    /// all round and a red crest, in one mesh coloured through its vertices (white takes the armour colour).
    /// </summary>
    public static Mesh Helmet(float radius) =>
        Cached(FormattableString.Invariant($"helmet:{radius}"), () =>
        {
            var b = new MeshBuilder();
            var r = radius * 1.12f;
            List<Vector2> dome = [new(0f, -0.55f * r), new(0.9f * r, -0.55f * r), new(1.0f * r, -0.3f * r), new(1.0f * r, 0.15f * r),
                new(0.92f * r, 0.45f * r), new(0.72f * r, 0.72f * r), new(0.4f * r, 0.92f * r), new(0f, 0.98f * r)];
            b.AddMesh(PrimitiveMeshes.Lathe(dome, 12, name: "dome"), Matrix4x4.Identity);
            b.AddMesh(PrimitiveMeshes.Cylinder(r * 1.08f, r * 0.12f, 12, Palette.ArmourDark), Matrix4x4.CreateTranslation(0f, -0.5f * r, 0f));
            b.AddMesh(PrimitiveMeshes.Cylinder(r * 1.02f, r * 0.16f, 12, Palette.Eye), Matrix4x4.CreateTranslation(0f, -0.05f * r, 0f));
            b.AddMesh(PrimitiveMeshes.Box(new Vector3(1.2f * r, 0.42f * r, 0.16f * r), Palette.Crest), Matrix4x4.CreateTranslation(0f, 1.05f * r, 0f));
            return b.ToMesh("helmet");
        });

    /// <summary>A convex outline (counter-clockwise) pushed out by <paramref name="by"/> on every side.</summary>
    public static Vector2[] Grown(IReadOnlyList<Vector2> outline, float by)
    {
        var n = outline.Count;
        var grown = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var at = outline[i];
            var next = outline[(i + 1) % n];
            var n1 = Vector2.Normalize(new Vector2(at.Y - prev.Y, prev.X - at.X));
            var n2 = Vector2.Normalize(new Vector2(next.Y - at.Y, at.X - next.X));
            // Where the two pushed-out edges meet, held back at sharp corners so a point stays a point.
            var k = MathF.Min(1f / MathF.Max(0.25f, 1f + Vector2.Dot(n1, n2)), 2f);
            grown[i] = at + (n1 + n2) * (by * k);
        }
        return grown;
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var mesh)) _cache[key] = mesh = make();
            return mesh;
        }
    }
}
