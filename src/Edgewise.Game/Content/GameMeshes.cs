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

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var mesh)) _cache[key] = mesh = make();
            return mesh;
        }
    }
}
