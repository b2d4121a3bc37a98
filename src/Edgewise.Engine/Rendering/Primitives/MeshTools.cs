using System.Numerics;

namespace Edgewise.Engine.Rendering.Primitives;

/// <summary>Copies of meshes moved, tinted or merged, for assembling props and weapons out of primitives.</summary>
public static class MeshTools
{
    /// <summary>A copy placed by <paramref name="transform"/> (normals follow; a mirror keeps the winding outward).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform) =>
        new MeshBuilder().AddMesh(mesh, transform).ToMesh(mesh.Name);

    /// <summary>A copy whose vertex colours are all <paramref name="color"/>.</summary>
    public static Mesh Tinted(Mesh mesh, Color color)
    {
        var copy = Transformed(mesh, Matrix4x4.Identity);
        var colors = new Color[copy.Vertices.Length];
        Array.Fill(colors, color);
        copy.Colors = colors;
        return copy;
    }

    /// <summary>One mesh holding all the given ones; sub-mesh i of each goes to sub-mesh i of the result.</summary>
    public static Mesh Merge(string name, params Mesh[] meshes)
    {
        var builder = new MeshBuilder();
        foreach (var m in meshes) builder.AddMesh(m, Matrix4x4.Identity);
        return builder.ToMesh(name);
    }

    /// <summary>Signed volume enclosed by a closed mesh; positive when its faces wind outward.</summary>
    public static double SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var sum = 0.0;
        foreach (var tri in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
                // Doubles: a prop's volume is a sum of many small terms of both signs.
                sum += a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
                    + a.Y * ((double)b.Z * c.X - (double)b.X * c.Z)
                    + a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
            }
        }
        return sum / 6.0;
    }
}
