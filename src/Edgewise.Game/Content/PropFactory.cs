/*
 * Turns a kind's name into a prop the knife can slice. A table keyed by that name holds each
 * kind's mesh recipe, two colours and lift; Build reads one entry and assembles the object with
 * its renderer, collider and SliceObj. A new entry in the table is enough to make a kind buildable
 * and list it in Kinds.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Content;

/// <summary>Sliceable props by kind: a low-poly mesh, its surface and cut-face colours, a convex collider.</summary>
public static class PropFactory
{
    /// <summary>
    /// Mesh is a function, so no shape is made until a prop of that kind is built. Lift is how far
    /// the mesh's origin is raised at scale 1 to stand the prop on its position: 1 for the crate,
    /// half its height of 2, and 0.7 for the log, the radius of a cylinder turned on its side.
    /// </summary>
    private sealed record Look(Func<Mesh> Mesh, Color Surface, Color Cut, float Lift);

    /// <summary>
    /// Keys compare ordinally, so "Crate" does not find "crate".
    /// </summary>
    private static readonly Dictionary<string, Look> _looks = new(StringComparer.Ordinal)
    {
        ["crate"] = new(() => GameMeshes.Box(new Vector3(2f, 2f, 2f)), Palette.Wood, Palette.WoodCut, 1f),
        ["melon"] = new(() => GameMeshes.Sphere(1.15f, 6, 10), Palette.MelonRind, Palette.MelonFlesh, 1.15f),
        ["stone"] = new(() => GameMeshes.Lathe("stone", [new(1.3f, -0.5f), new(1.1f, 0.2f), new(0.6f, 0.55f)], 7), Palette.Stone, Palette.StoneCut, 0.5f),
        ["barrel"] = new(() => GameMeshes.Lathe("barrel", [new(0.85f, -1.2f), new(1.05f, -0.5f), new(1.05f, 0.5f), new(0.85f, 1.2f)], 10), Palette.Wood, Palette.WoodCut, 1.2f),
        ["cactus"] = new(() => GameMeshes.Lathe("cactus", [new(0.55f, -1.4f), new(0.55f, 1.0f), new(0.3f, 1.4f)], 8), Color.FromHex("#4caf50"), Color.FromHex("#c8f2b0"), 1.4f),
        ["pot"] = new(() => GameMeshes.Lathe("pot", [new(0.6f, -0.9f), new(1.0f, -0.3f), new(0.9f, 0.4f), new(0.55f, 0.9f)], 10), Color.FromHex("#d9774a"), Color.FromHex("#f2b48f"), 0.9f),
        ["log"] = new(() => GameMeshes.Merge("log", (GameMeshes.Cylinder(0.7f, 3f, 9), Matrix4x4.CreateRotationZ(MathF.PI / 2))), Palette.WoodDark, Palette.WoodCut, 0.7f),
        ["rock"] = new(() => GameMeshes.Sphere(1.1f, 4, 6), Color.FromHex("#7d8791"), Palette.StoneCut, 1.0f),
        ["ice"] = new(() => GameMeshes.Box(new Vector3(1.8f, 1.8f, 1.8f)), Color.FromHex("#bfe9ff"), Color.FromHex("#eaf8ff"), 0.9f),
        ["snowman"] = new(() => GameMeshes.Merge("snowman",
            (GameMeshes.Sphere(1.0f, 6, 10), Matrix4x4.Identity),
            (GameMeshes.Sphere(0.65f, 6, 10), Matrix4x4.CreateTranslation(0f, 1.4f, 0f))), Color.White, Color.FromHex("#dff3ff"), 1.0f),
        ["lavarock"] = new(() => GameMeshes.Sphere(1.1f, 4, 7), Color.FromHex("#2d2a2e"), Color.FromHex("#ff7a1a"), 1.0f),
        ["skullpot"] = new(() => GameMeshes.Lathe("skullpot", [new(0.7f, -0.9f), new(1.0f, -0.2f), new(0.8f, 0.6f), new(0.4f, 0.9f)], 9), Color.FromHex("#e8dcc2"), Color.FromHex("#5a3a2a"), 0.9f),
    };

    /// <summary>Every prop kind a level may name.</summary>
    public static IReadOnlyCollection<string> Kinds => _looks.Keys;

    public static GameObject Build(GameHost host, string kind, Vector3 position, float scale, Transform parent)
    {
        // An unknown kind throws here, before any object has been created.
        var look = _looks[kind];
        var go = GameObject.Create(host, kind, parent);
        go.Tag = Tags.Slice;
        go.Layer = Layers.Prop;
        // The mesh scales about its origin, so the lift must scale too: a crate at scale 0.5 is 1
        // unit tall and rises 0.5, keeping its base at the given height.
        go.Transform.LocalPosition = position + new Vector3(0f, look.Lift * scale, 0f);
        go.Transform.LocalScale = new Vector3(scale);
        var mesh = look.Mesh();
        var surface = new Material(kind, look.Surface);
        var cut = new Material(kind + " cut", look.Cut);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = [surface, cut];
        go.AddComponent<MeshCollider>().Mesh = mesh;
        // The same material instance as the renderer's second slot, so both refer to one cut
        // colour.
        go.AddComponent<SliceObj>().crossMat = cut;
        return go;
    }
}
