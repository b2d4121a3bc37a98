using System.Numerics;

namespace Edgewise.Engine.Rendering.Primitives;

/// <summary>
/// The shop's weapons, each with its own silhouette: the blade lies flat in the local XY plane with its
/// thickness along Z and points along +Y, and the middle of the grip sits at the origin.
/// </summary>
public static class WeaponMeshes
{
    // The vertex colours the shapes are painted with; public so that a weapon can be recoloured part by part.
    public static readonly Color Steel = Color.FromBytes(204, 210, 220);
    public static readonly Color DarkSteel = Color.FromBytes(120, 126, 138);
    public static readonly Color Grip = Color.FromBytes(58, 40, 30);
    public static readonly Color Brass = Color.FromBytes(214, 170, 60);
    public static readonly Color Haft = Color.FromBytes(130, 88, 50);

    private const float BladeThickness = 0.02f;

    public static Mesh Knife()
    {
        var b = new MeshBuilder();
        AddHandle(b, 0.3f, 0.032f, Grip);
        b.Color = DarkSteel;
        PrimitiveMeshes.AddBox(b, new Vector3(0.008f, 0.165f, 0), new Vector3(0.05f, 0.015f, 0.025f));
        b.Color = Steel;
        PrimitiveMeshes.AddExtrusion(b,
        [
            new(-0.035f, 0.15f), new(0.05f, 0.15f), new(0.056f, 0.45f), new(0.046f, 0.62f),
            new(0.022f, 0.75f), new(-0.026f, 0.86f),
        ], BladeThickness, null);
        return b.ToMesh("knife");
    }

    /// <summary>A wide rectangular blade with a hanging hole near its back corner.</summary>
    public static Mesh Cleaver()
    {
        var b = new MeshBuilder();
        AddHandle(b, 0.3f, 0.034f, Grip);
        b.Color = Steel;
        PrimitiveMeshes.AddExtrusion(b,
            [new(-0.045f, 0.14f), new(0.25f, 0.14f), new(0.27f, 0.6f), new(-0.045f, 0.63f)],
            BladeThickness * 1.5f, [Circle(new Vector2(0.0f, 0.56f), 0.025f, 8)]);
        return b.ToMesh("cleaver");
    }

    /// <summary>A long, slightly curved single-edged blade over a round guard and a long grip.</summary>
    public static Mesh Katana()
    {
        var b = new MeshBuilder();
        AddHandle(b, 0.5f, 0.03f, Grip);
        b.Color = Brass;
        PrimitiveMeshes.AddBox(b, new Vector3(0, 0.25f, 0), new Vector3(0.075f, 0.01f, 0.04f));
        b.Color = Steel;
        const float length = 1.15f;
        const float y0 = 0.26f;
        const int steps = 10;
        var right = new List<Vector2>();
        var left = new List<Vector2>();
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            // The blade bows back towards -X, more so near the tip.
            var x = -0.09f * t * t;
            var y = y0 + length * t;
            right.Add(new Vector2(x + 0.018f, y));
            left.Add(new Vector2(x - 0.018f, y));
        }
        var outline = new List<Vector2>(right);
        outline[^1] = new Vector2(right[^1].X - 0.01f, right[^1].Y - 0.02f);
        outline.Add(new Vector2(left[^1].X - 0.004f, left[^1].Y + 0.07f));
        for (var i = left.Count - 1; i >= 0; i--) outline.Add(left[i]);
        PrimitiveMeshes.AddExtrusion(b, outline, BladeThickness * 0.8f, null);
        return b.ToMesh("katana");
    }

    /// <summary>A long haft with a bearded head flaring out to +X at its top.</summary>
    public static Mesh Axe()
    {
        var b = new MeshBuilder();
        AddHandle(b, 0.9f, 0.03f, Haft);
        b.Color = DarkSteel;
        PrimitiveMeshes.AddExtrusion(b,
        [
            new(-0.07f, 0.33f), new(0.05f, 0.33f), new(0.14f, 0.22f), new(0.2f, 0.28f), new(0.23f, 0.4f),
            new(0.21f, 0.53f), new(0.15f, 0.6f), new(0.06f, 0.49f), new(-0.07f, 0.49f),
        ], BladeThickness * 2f, null);
        return b.ToMesh("axe");
    }

    /// <summary>A straight double-edged blade with a cross guard and a round pommel.</summary>
    public static Mesh Sword()
    {
        var b = new MeshBuilder();
        AddHandle(b, 0.24f, 0.028f, Grip);
        b.Color = Brass;
        PrimitiveMeshes.AddBox(b, new Vector3(0, 0.14f, 0), new Vector3(0.14f, 0.02f, 0.025f));
        b.AddMesh(PrimitiveMeshes.Sphere(0.04f, 8, 4, Brass), Matrix4x4.CreateTranslation(0, -0.14f, 0));
        b.Color = Steel;
        PrimitiveMeshes.AddExtrusion(b,
            [new(-0.04f, 0.16f), new(0.04f, 0.16f), new(0.035f, 0.9f), new(0, 1.0f), new(-0.035f, 0.9f)],
            BladeThickness, null);
        return b.ToMesh("sword");
    }

    /// <summary>A long haft whose top carries a crescent blade sweeping out to -X.</summary>
    public static Mesh Scythe()
    {
        var b = new MeshBuilder();
        AddHandle(b, 1.1f, 0.028f, Haft);
        b.Color = DarkSteel;
        const int steps = 12;
        var spine = new List<Vector2>();
        var edge = new List<Vector2>();
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            var x = 0.04f - 0.64f * t;
            var y = 0.5f + 0.14f * MathF.Sin(MathF.PI * 0.85f * t);
            spine.Add(new Vector2(x, y));
            if (i < steps) edge.Add(new Vector2(x, y - 0.11f * (1 - t) * (1 - t) - 0.015f));
        }
        var outline = new List<Vector2>(edge);
        for (var i = spine.Count - 1; i >= 0; i--) outline.Add(spine[i]);
        PrimitiveMeshes.AddExtrusion(b, outline, BladeThickness, null);
        return b.ToMesh("scythe");
    }

    private static void AddHandle(MeshBuilder b, float length, float radius, Color color)
    {
        b.AddMesh(PrimitiveMeshes.Cylinder(radius, length, 8, color), Matrix4x4.Identity);
    }

    private static Vector2[] Circle(Vector2 center, float r, int n)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            pts[i] = center + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }
}
