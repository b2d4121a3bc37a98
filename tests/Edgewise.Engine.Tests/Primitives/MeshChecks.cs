/*
 * Measures triangle meshes for other tests by walking the index triples of their sub-meshes.
 * ClosednessProblems counts the directed edges between distinct positions and returns its findings
 * as text, which AssertClosed turns into a test failure. Area and VectorArea add up cross products
 * per triangle, one without direction and one with it. Nothing is stored between calls.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Tests.Primitives;

/// <summary>Geometric checks on meshes, with the vertices of equal position treated as one point.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Describes what keeps the mesh from being a closed surface with consistent winding: every edge
    /// (between distinct positions) must be walked exactly once in each direction. Empty when closed.
    /// </summary>
    public static List<string> ClosednessProblems(Mesh mesh, IEnumerable<int>? subMeshes = null)
    {
        var ids = new Dictionary<Vector3, int>();
        int Id(int vertex)
        {
            var p = mesh.Vertices[vertex];
            // Numbers positions in the order they are first seen, from 0. The match is exact, so
            // two vertices that differ by a rounding error are two points and leave a gap.
            if (!ids.TryGetValue(p, out var id)) ids[p] = id = ids.Count;
            return id;
        }
        var directed = new Dictionary<(int, int), int>();
        var problems = new List<string>();
        foreach (var s in subMeshes ?? Enumerable.Range(0, mesh.SubMeshes.Count))
        {
            var tri = mesh.SubMeshes[s];
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                int a = Id(tri[i]), b = Id(tri[i + 1]), c = Id(tri[i + 2]);
                // Such a triangle is reported and its edges aren't counted, since an edge from a
                // point to itself has no separate way back.
                if (a == b || b == c || c == a)
                {
                    problems.Add($"triangle {i / 3} of sub-mesh {s} has two corners at one point");
                    continue;
                }
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                {
                    // Triangles (0, 1, 2) and (2, 1, 3) walk their shared edge as 1 -> 2 and 2 ->
                    // 1, once each. Were the second wound (1, 2, 3), 1 -> 2 would count 2 and its
                    // reverse 0.
                    directed[e] = directed.GetValueOrDefault(e) + 1;
                }
            }
        }
        var positions = ids.ToDictionary(kv => kv.Value, kv => kv.Key);
        foreach (var ((a, b), n) in directed)
        {
            var back = directed.GetValueOrDefault((b, a));
            // A border edge has no way back, a flipped neighbour or a third face gives a count
            // other than 1, and either one is a problem.
            if (n != 1 || back != 1)
            {
                problems.Add($"edge {positions[a]} -> {positions[b]} walked {n} times, back {back} times");
            }
            // Keeps the list short for a badly broken mesh. Only this loop is capped, so the
            // triangles reported above are all listed.
            if (problems.Count > 10) break;
        }
        return problems;
    }

    public static void AssertClosed(Mesh mesh, string what)
    {
        var problems = ClosednessProblems(mesh);
        Assert.True(problems.Count == 0, $"{what} is not closed: {string.Join("; ", problems.Take(5))}");
    }

    public static double Area(Mesh mesh, int subMesh)
    {
        var sum = 0.0;
        // A sub-mesh that doesn't exist counts as having no area, so callers needn't check for it
        // first.
        if (subMesh >= mesh.SubMeshes.Count) return 0;
        var tri = mesh.SubMeshes[subMesh];
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tri[i]], b = mesh.Vertices[tri[i + 1]], c = mesh.Vertices[tri[i + 2]];
            // Half the length of the cross product is the triangle's area: legs of 3 and 4 at a
            // right angle give 12 and so 6.
            sum += Vector3.Cross(b - a, c - a).Length() * 0.5;
        }
        return sum;
    }

    /// <summary>The area-weighted sum of the face normals of a sub-mesh (its vector area).</summary>
    public static Vector3 VectorArea(Mesh mesh, int subMesh)
    {
        var sum = Vector3.Zero;
        // Unlike Area, this needs a sub-mesh that exists.
        var tri = mesh.SubMeshes[subMesh];
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tri[i]], b = mesh.Vertices[tri[i + 1]], c = mesh.Vertices[tri[i + 2]];
            // The direction is kept, so faces that look opposite ways cancel out. A closed surface
            // with consistent winding sums to zero apart from rounding, and a flat one gives its
            // normal times its area.
            sum += Vector3.Cross(b - a, c - a) * 0.5f;
        }
        return sum;
    }
}
