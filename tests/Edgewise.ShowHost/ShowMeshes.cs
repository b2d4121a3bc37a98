/*
 * Generates box, sphere and cylinder meshes from plain lists of vertices, normals and triangle
 * indices. Each shape method fills the three lists, and Build turns them into a mesh with a single
 * submesh. Corners are repeated for each face instead of shared, which is what keeps the shading
 * flat. Corners must run counter-clockwise seen from outside, since their order sets which way a
 * triangle faces.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.ShowHost;

/// <summary>Flat-shaded low-poly shapes for the show scene (each face keeps its own normals, for the faceted look).</summary>
internal static class ShowMeshes
{
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Adds one side as two triangles. The axes must satisfy u cross v = n, or the winding
        // would disagree with the normal. For +X, -Z cross +Y gives +X.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            // Taken before the corners are added, so the indices point at this face's own four
            // vertices.
            var i = verts.Count;
            verts.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            norms.AddRange([n, n, n, n]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Build(name, verts, norms, tris);
    }

    /// <summary>A faceted sphere from latitude and longitude bands.</summary>
    public static Mesh Sphere(float radius, int bands = 8, int segments = 12, string name = "sphere")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Band 0 is the top pole and the last band the bottom one; s equal to segments comes back
        // round to the first column.
        Vector3 At(int b, int s)
        {
            var theta = MathF.PI * b / bands;
            var phi = 2f * MathF.PI * s / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (var b = 0; b < bands; b++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = At(b, s);
                var c = At(b + 1, s);
                var d = At(b + 1, s + 1);
                var e = At(b, s + 1);
                // At the top pole a and e meet, and at the bottom c and d do, so the triangle with
                // no area is left out there. The default 8 by 12 sphere has 168 triangles.
                if (b > 0) Triangle(verts, norms, tris, a, c, e);
                if (b < bands - 1) Triangle(verts, norms, tris, e, c, d);
            }
        }
        return Build(name, verts, norms, tris);
    }

    /// <summary>An upright faceted cylinder centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, string name = "cylinder")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        var top = new Vector3(0, height / 2, 0);
        var bottom = -top;
        for (var s = 0; s < segments; s++)
        {
            // k may equal segments, which closes the ring at a full turn.
            Vector3 Rim(int k, float y)
            {
                var phi = 2f * MathF.PI * k / segments;
                return new Vector3(MathF.Cos(phi) * radius, y, -MathF.Sin(phi) * radius);
            }
            var a = Rim(s, -height / 2);
            var b = Rim(s + 1, -height / 2);
            var c = Rim(s + 1, height / 2);
            var d = Rim(s, height / 2);
            Triangle(verts, norms, tris, a, b, c);
            Triangle(verts, norms, tris, a, c, d);
            // The caps are fans around the centre points. They go round in opposite directions so
            // that one faces up and the other down.
            Triangle(verts, norms, tris, top, d, c);
            Triangle(verts, norms, tris, bottom, b, a);
        }
        return Build(name, verts, norms, tris);
    }

    private static void Triangle(List<Vector3> verts, List<Vector3> norms, List<int> tris, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable direction; falling back to up avoids
        // dividing by a zero length.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = verts.Count;
        verts.AddRange([a, b, c]);
        norms.AddRange([n, n, n]);
        tris.AddRange([i, i + 1, i + 2]);
    }

    private static Mesh Build(string name, List<Vector3> verts, List<Vector3> norms, List<int> tris)
    {
        var mesh = new Mesh(name) { Vertices = verts.ToArray(), Normals = norms.ToArray() };
        mesh.SubMeshes.Add(tris.ToArray());
        return mesh;
    }
}
