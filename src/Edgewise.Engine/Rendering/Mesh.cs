using System.Numerics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Triangle mesh data held by the engine; the front end uploads it when it first sees it and again when
/// <see cref="Version"/> changes. Triangles are split into sub-meshes, each drawn with its own material
/// (a slice piece keeps its surface in sub-mesh 0 and its cut caps in sub-mesh 1).
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name = "mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    /// <summary>Optional per-vertex colours (tints multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Triangle index lists, one per sub-mesh, counter-clockwise seen from outside.</summary>
    public List<int[]> SubMeshes { get; } = new();

    public int Version { get; private set; }

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in SubMeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>All triangle indices of every sub-mesh, in order.</summary>
    public IEnumerable<int> AllIndices => SubMeshes.SelectMany(s => s);

    /// <summary>Tells the front end the data changed and must be uploaded again.</summary>
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Computes flat-shading-friendly normals by averaging the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        foreach (var tri in SubMeshes)
        {
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = Vertices[tri[i]];
                var b = Vertices[tri[i + 1]];
                var c = Vertices[tri[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[tri[i]] += n;
                normals[tri[i + 1]] += n;
                normals[tri[i + 2]] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }
}
