using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>The growing vertex and index lists of one side of a cut, kept between slices to reuse their storage.</summary>
internal sealed class PieceBuffer
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colors = new();
    public readonly List<List<int>> SubMeshes = new();

    public void Reset(int subMeshCount)
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        while (SubMeshes.Count < subMeshCount) SubMeshes.Add(new List<int>());
        foreach (var s in SubMeshes) s.Clear();
    }

    public int Add(Vector3 position, Vector3 normal, Color color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Removes triangles with two corners at one position; their two remaining edges cancel out.</summary>
    public void DropCollapsedTriangles()
    {
        foreach (var list in SubMeshes)
        {
            var write = 0;
            for (var i = 0; i + 2 < list.Count; i += 3)
            {
                Vector3 a = Positions[list[i]], b = Positions[list[i + 1]], c = Positions[list[i + 2]];
                if (a == b || b == c || c == a) continue;
                list[write++] = list[i];
                list[write++] = list[i + 1];
                list[write++] = list[i + 2];
            }
            list.RemoveRange(write, list.Count - write);
        }
    }

    public int TriangleCount(int subMeshCount)
    {
        var n = 0;
        for (var s = 0; s < subMeshCount; s++) n += SubMeshes[s].Count / 3;
        return n;
    }

    public Mesh ToMesh(string name, int subMeshCount, bool withColors, bool withNormals)
    {
        var mesh = new Mesh(name)
        {
            Vertices = Positions.ToArray(),
            Normals = withNormals ? Normals.ToArray() : [],
            Colors = withColors ? Colors.ToArray() : null,
        };
        for (var s = 0; s < subMeshCount; s++) mesh.SubMeshes.Add(SubMeshes[s].ToArray());
        if (!withNormals) mesh.RecalculateNormals();
        return mesh;
    }
}
