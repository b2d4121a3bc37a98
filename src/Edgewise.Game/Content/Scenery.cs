using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content;

/// <summary>
/// The backdrop of a level: hills, trees, rocks and the like behind the fight, in the theme's colours, so the
/// ground does not run bare to the horizon. It is one mesh coloured through its vertices, so the whole
/// backdrop costs a single draw; it has no colliders and casts no shadows, and the far haze fades it.
/// </summary>
public static class Scenery
{
    /// <summary>Nearest the backdrop comes to the camera: well behind the fight's plane (z = 0).</summary>
    public const float NearZ = -12f;

    public static GameObject Build(GameHost host, Transform parent, string theme, float levelLength)
    {
        var go = GameObject.Create(host, "Scenery", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Backdrop(theme, levelLength);
        r.Material = new Material("Scenery", Color.White);
        r.CastShadows = false;
        return go;
    }

    // Building a backdrop took 0.7-3 ms of the frame that loads a level (most of the level's own build), and a fresh
    // mesh is a fresh upload for the renderer: each theme and length is built once per process, ahead of its
    // level where it can be (see BackdropWarmUp). A lazy per key, so one being built on a worker holds up only
    // the load that needs that very backdrop. Keyed by a string, not a tuple: a dictionary keyed by a struct is code
    // of its own, compiled at its first use, and that would be the first level's loading frame.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> _backdrops = new(StringComparer.Ordinal);

    /// <summary>The backdrop of <paramref name="theme"/> for a level <paramref name="levelLength"/> long, built once per process.</summary>
    public static Mesh Backdrop(string theme, float levelLength)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"{theme}:{levelLength}");
        return _backdrops.GetOrAdd(key, _ => new Lazy<Mesh>(() => MeshFor(theme, levelLength))).Value;
    }

    /// <summary>The backdrop of <paramref name="theme"/> for a level <paramref name="levelLength"/> long; an unknown theme gets hills.</summary>
    public static Mesh MeshFor(string theme, float levelLength)
    {
        var b = new MeshBuilder();
        var from = -40f;
        var to = levelLength + 40f;
        var i = 0;
        for (var x = from; x <= to; x += 7f, i++)
        {
            // A fixed scatter (golden-ratio steps), so every run of a level shows the same backdrop.
            var u = Fraction(i * 0.618034f);
            var v = Fraction(i * 0.414214f + 0.3f);
            var z = NearZ - 4f - v * 22f;
            var at = new Vector3(x + (u - 0.5f) * 4f, 0f, z);
            switch (theme)
            {
                case "desert": Desert(b, at, u, v, i); break;
                case "waterfall": Waterfall(b, at, u, v, i); break;
                case "icehouse": Ice(b, at, u, v, i); break;
                case "volcano": Volcano(b, at, u, v, i); break;
                default: Pond(b, at, u, v, i); break;
            }
        }
        return b.ToMesh("scenery " + theme);
    }

    private static float Fraction(float f) => f - MathF.Floor(f);

    private static void Add(MeshBuilder b, Mesh mesh, Vector3 scale, Vector3 at) =>
        b.AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at));

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static Color Pick(int i, Color a, Color b, Color c) => (i % 3) switch { 0 => a, 1 => b, _ => c };

    private static Mesh Ball(Color c) => PrimitiveMeshes.Sphere(1f, 10, 5, c);

    /// <summary>A hill: the upper half of a ball, sitting on the ground.</summary>
    private static Mesh Dome(Color c)
    {
        List<Vector2> profile = [new(0f, 0f)];
        for (var k = 0; k <= 4; k++)
        {
            var a = k * MathF.PI / 8f;
            profile.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        profile.Add(new Vector2(0f, 1f));
        return PrimitiveMeshes.Lathe(profile, 12, c, "dome");
    }

    private static void Tree(MeshBuilder b, Vector3 at, float h, Color crown, Color trunk, bool pine)
    {
        Add(b, PrimitiveMeshes.Cylinder(0.25f, 1f, 6, trunk), new Vector3(1f, h * 0.4f, 1f), at + new Vector3(0f, h * 0.2f, 0f));
        if (pine) Add(b, PrimitiveMeshes.Cone(1f, 1f, 7, crown), new Vector3(h * 0.32f, h * 0.8f, h * 0.32f), at + new Vector3(0f, h * 0.75f, 0f));
        else Add(b, Ball(crown), new Vector3(h * 0.33f), at + new Vector3(0f, h * 0.62f, 0f));
    }

    private static void Pond(MeshBuilder b, Vector3 at, float u, float v, int i)
    {
        var hill = Pick(i, Hex("#5fb84a"), Hex("#6cc455"), Hex("#4fa845"));
        Add(b, Dome(hill), new Vector3(5f + u * 4f, 1.6f + v * 2.5f, 3.5f), at + new Vector3(0f, 0f, -6f));
        if (i % 2 == 0) Tree(b, at + new Vector3(1.5f, 0f, 2f), 3.2f + u * 1.6f, Hex("#3f9e45"), Hex("#8a5a2e"), pine: false);
        else Add(b, Ball(Hex("#57b04a")), new Vector3(1.1f + v, 0.8f, 0.9f), at + new Vector3(-1f, 0.2f, 2.5f));
    }

    private static void Desert(MeshBuilder b, Vector3 at, float u, float v, int i)
    {
        var dune = Pick(i, Hex("#e7b96a"), Hex("#efc77e"), Hex("#dcaa5c"));
        Add(b, Dome(dune), new Vector3(7f + u * 4f, 1.2f + v * 1.6f, 3.5f), at + new Vector3(0f, 0f, -5f));
        if (i % 3 == 0)
        {
            Add(b, PrimitiveMeshes.Cylinder(1f, 1f, 8, Hex("#c9814a")), new Vector3(2.6f, 3.4f + v * 2f, 2.2f), at + new Vector3(0f, 1.7f, -8f));
            Add(b, PrimitiveMeshes.Cylinder(1f, 0.3f, 8, Hex("#b56d3a")), new Vector3(2.9f, 1f, 2.5f), at + new Vector3(0f, 3.5f + v * 2f, -8f));
        }
        else
        {
            var cactus = Hex("#4f9a4a");
            Add(b, PrimitiveMeshes.Capsule(0.3f, 2.6f, 7, 2, cactus), Vector3.One, at + new Vector3(2f, 1.3f, 2f));
            Add(b, PrimitiveMeshes.Capsule(0.2f, 1.1f, 6, 2, cactus), Vector3.One, at + new Vector3(2.45f, 1.6f, 2f));
        }
    }

    private static void Waterfall(MeshBuilder b, Vector3 at, float u, float v, int i)
    {
        var rock = Pick(i, Hex("#5d7d86"), Hex("#6b8b92"), Hex("#4f6e78"));
        Add(b, PrimitiveMeshes.Box(Vector3.One, rock), new Vector3(6f + u * 3f, 5f + v * 5f, 4f), at + new Vector3(0f, 2.5f + v * 2.5f, -8f));
        if (i % 4 == 1)
        {
            // A fall of white water down the cliff, with a pool of foam at its foot.
            var fall = 5f + v * 5f;
            Add(b, PrimitiveMeshes.Box(Vector3.One, Hex("#e8fbff")), new Vector3(1.8f, fall, 0.4f), at + new Vector3(0f, fall / 2f, -5.8f));
            Add(b, Dome(Hex("#d8f6fb")), new Vector3(2.4f, 0.5f, 1.2f), at + new Vector3(0f, 0f, -5.2f));
        }
        else Tree(b, at + new Vector3(2f, 0f, 1.5f), 4f + u * 2f, Hex("#2f7a5a"), Hex("#6b4a2e"), pine: true);
    }

    private static void Ice(MeshBuilder b, Vector3 at, float u, float v, int i)
    {
        var snow = Pick(i, Hex("#e9f1fa"), Hex("#dce8f5"), Hex("#f3f7fc"));
        Add(b, Dome(snow), new Vector3(6f + u * 4f, 1.5f + v * 2.5f, 3.5f), at + new Vector3(0f, 0f, -6f));
        if (i % 2 == 0) Tree(b, at + new Vector3(1.5f, 0f, 2f), 3.6f + u * 1.8f, Hex("#3f7f86"), Hex("#6b5a4e"), pine: true);
        else Add(b, PrimitiveMeshes.Cone(1f, 1f, 5, Hex("#a9dcf5")), new Vector3(0.8f, 2.6f + v * 2f, 0.8f), at + new Vector3(-1f, 1.2f, 2f));
    }

    private static void Volcano(MeshBuilder b, Vector3 at, float u, float v, int i)
    {
        var rock = Pick(i, Hex("#4a3f44"), Hex("#55484c"), Hex("#3f3539"));
        if (i % 5 == 2)
        {
            Add(b, PrimitiveMeshes.Cone(1f, 1f, 10, Hex("#5a4448")), new Vector3(9f, 9f, 7f), at + new Vector3(0f, 4.5f, -12f));
            Add(b, PrimitiveMeshes.Cylinder(1f, 1f, 10, Hex("#ff7a2a")), new Vector3(2.2f, 0.5f, 1.7f), at + new Vector3(0f, 6.9f, -12f));
        }
        Add(b, PrimitiveMeshes.Icosphere(1f, 0, rock), new Vector3(2f + u * 2f, 1.2f + v * 1.4f, 1.6f), at + new Vector3(0f, 0.3f, 0f));
        if (i % 3 == 0) Add(b, PrimitiveMeshes.Box(Vector3.One, Hex("#ff8a2a")), new Vector3(3f, 0.06f, 1.2f), at + new Vector3(2.5f, 0.03f, 2.5f));
    }
}
