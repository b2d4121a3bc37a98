using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;

namespace Edgewise.Engine.Tests.Slicing;

/// <summary>Props whose cross-sections are known: convex, concave, with a hole and with an island in the hole.</summary>
internal static class SliceFixtures
{
    /// <summary>An L in the XY plane (2 wide, 3 tall, arm 1 thick, area 4), 1 deep along Z, centred on Z = 0.</summary>
    public static Mesh LPrism() =>
        PrimitiveMeshes.Extrude([new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], 1f);

    /// <summary>A 2 x 2 square frame with a 1 x 1 square hole (area 3), 1 deep along Z, centred on the origin.</summary>
    public static Mesh SquareRing() =>
        PrimitiveMeshes.Extrude(Rect(-1, -1, 1, 1), 1f, [Rect(-0.5f, -0.5f, 0.5f, 0.5f)]);

    /// <summary>The square ring with a 0.5 x 0.5 x 1 block standing free in its hole.</summary>
    public static Mesh RingWithIsland() =>
        MeshTools.Merge("ring with island", SquareRing(), PrimitiveMeshes.Box(new Vector3(0.5f, 0.5f, 1f)));

    /// <summary>A box whose vertex colours vary linearly with position, so any interpolation can be checked.</summary>
    public static Mesh GradientBox()
    {
        var box = PrimitiveMeshes.Box(Vector3.One);
        box.Colors = box.Vertices.Select(GradientAt).ToArray();
        return box;
    }

    public static Color GradientAt(Vector3 p) => new(p.X + 0.5f, p.Y + 0.5f, p.Z + 0.5f);

    private static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
}
