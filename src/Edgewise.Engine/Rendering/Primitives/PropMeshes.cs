using System.Numerics;

namespace Edgewise.Engine.Rendering.Primitives;

/// <summary>The sliceable props of the themes, built from primitives, about one unit across, resting on Y = 0.</summary>
public static class PropMeshes
{
    private static readonly Color MelonDark = Color.FromBytes(46, 125, 50);
    private static readonly Color MelonLight = Color.FromBytes(124, 179, 66);
    private static readonly Color Wood = Color.FromBytes(176, 122, 74);
    private static readonly Color WoodDark = Color.FromBytes(110, 72, 40);
    private static readonly Color Hoop = Color.FromBytes(80, 80, 88);
    private static readonly Color CactusGreen = Color.FromBytes(67, 160, 71);
    private static readonly Color CrateWood = Color.FromBytes(214, 168, 104);
    private static readonly Color CrateFrame = Color.FromBytes(140, 96, 52);

    /// <summary>A slightly squashed striped melon; <paramref name="segments"/> x <paramref name="rings"/> sets its poly count.</summary>
    public static Mesh Melon(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        var sphere = PrimitiveMeshes.Lathe(Profile(radius, rings), segments, name: "melon",
            colorOf: (_, s) => s % 2 == 0 ? MelonDark : MelonLight);
        var m = MeshTools.Transformed(sphere, Matrix4x4.CreateScale(1.1f, 0.9f, 1.1f) * Matrix4x4.CreateTranslation(0, 0.9f * radius, 0));
        m.Name = "melon";
        return m;

        static List<Vector2> Profile(float r, int n)
        {
            var list = new List<Vector2>();
            for (var i = 0; i <= n; i++)
            {
                var a = -MathF.PI / 2 + MathF.PI * i / n;
                list.Add(new Vector2(i == 0 || i == n ? 0 : r * MathF.Cos(a), r * MathF.Sin(a)));
            }
            return list;
        }
    }

    /// <summary>A bulging wooden barrel with two dark hoops.</summary>
    public static Mesh Barrel(float radius = 0.4f, float height = 1f, int sides = 12)
    {
        var r = radius;
        var h = height;
        Vector2[] profile =
        [
            new(0, 0), new(r * 0.85f, 0), new(r * 0.92f, h * 0.12f), new(r * 0.97f, h * 0.22f), new(r, h * 0.5f),
            new(r * 0.97f, h * 0.78f), new(r * 0.92f, h * 0.88f), new(r * 0.85f, h), new(0, h),
        ];
        return PrimitiveMeshes.Lathe(profile, sides, name: "barrel", colorOf: (k, _) => k switch
        {
            2 or 5 => Hoop,
            0 or 7 => WoodDark,
            _ => Wood,
        });
    }

    /// <summary>A cactus: a tall trunk with two raised arms, each part its own closed shell.</summary>
    public static Mesh Cactus(float height = 1.2f)
    {
        var r = height * 0.12f;
        var trunk = PrimitiveMeshes.Capsule(r, height, 8, 2, CactusGreen);
        var armR = r * 0.7f;
        Mesh Arm(float side, float y, float up)
        {
            var elbow = PrimitiveMeshes.Capsule(armR, r * 2.2f, 8, 2, CactusGreen);
            var reach = MeshTools.Transformed(elbow,
                Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * r * 1.2f, y, 0));
            var raised = MeshTools.Transformed(PrimitiveMeshes.Capsule(armR, up, 8, 2, CactusGreen),
                Matrix4x4.CreateTranslation(side * r * 2.1f, y + up * 0.5f - armR, 0));
            return MeshTools.Merge("arm", reach, raised);
        }
        var all = MeshTools.Merge("cactus",
            MeshTools.Transformed(trunk, Matrix4x4.CreateTranslation(0, height * 0.5f, 0)),
            Arm(1, height * 0.45f, height * 0.35f),
            Arm(-1, height * 0.6f, height * 0.25f));
        return all;
    }

    /// <summary>
    /// A wooden crate: every face has a darker frame around a slightly sunken panel. It is one closed shell
    /// (no overlapping parts), so that its cut pieces are closed too.
    /// </summary>
    public static Mesh Crate(float size = 1f)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        var center = new Vector3(0, h, 0);
        var frame = size * 0.12f;
        var depth = size * 0.03f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u x v = n, so corners listed (-u-v, +u-v, +u+v, -u+v) run counter-clockwise seen from n.
            var c = center + n * h;
            var outer = new Vector3[4];
            var inner = new Vector3[4];
            var sunk = new Vector3[4];
            for (var k = 0; k < 4; k++)
            {
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                outer[k] = c + u * (su * h) + v * (sv * h);
                inner[k] = c + u * (su * (h - frame)) + v * (sv * (h - frame));
                sunk[k] = inner[k] - n * depth;
            }
            b.Color = CrateFrame;
            for (var k = 0; k < 4; k++)
            {
                var k1 = (k + 1) % 4;
                b.AddQuad(outer[k], outer[k1], inner[k1], inner[k]);
                b.AddQuad(inner[k], inner[k1], sunk[k1], sunk[k]);
            }
            b.Color = CrateWood;
            b.AddQuad(sunk[0], sunk[1], sunk[2], sunk[3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.ToMesh("crate");
    }
}
