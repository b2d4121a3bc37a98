using System.Numerics;

namespace Edgewise.Engine.Rendering.Primitives;

/// <summary>
/// Collects flat-shaded triangles (each face with its own vertices and face normal) and vertex colours
/// into a <see cref="Mesh"/>. Faces are given counter-clockwise as seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    /// <summary>The vertex colour given to the faces added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sub-mesh that the faces added from now on go to.</summary>
    public int SubMesh { get; set; }

    public int VertexCount => _vertices.Count;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        n = len > 1e-20f ? n / len : Vector3.UnitY;
        var i = Add(a, n);
        Add(b, n);
        Add(c, n);
        var list = Target();
        list.Add(i);
        list.Add(i + 1);
        list.Add(i + 2);
        return this;
    }

    /// <summary>A quad as two triangles sharing its face normal; corners counter-clockwise from outside.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(c - a, d - b);
        var len = n.Length();
        n = len > 1e-20f ? n / len : Vector3.UnitY;
        var i = Add(a, n);
        Add(b, n);
        Add(c, n);
        Add(d, n);
        var list = Target();
        list.Add(i);
        list.Add(i + 1);
        list.Add(i + 2);
        list.Add(i);
        list.Add(i + 2);
        list.Add(i + 3);
        return this;
    }

    /// <summary>Adds a whole mesh placed by <paramref name="transform"/>, each sub-mesh to the same index here.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        var baseIndex = _vertices.Count;
        var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        // Normals take the inverse transpose so that a non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = hasNormals ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            var len = n.Length();
            _normals.Add(len > 1e-20f ? n / len : Vector3.UnitY);
            _colors.Add(mesh.Colors is { } c && i < c.Length ? c[i] : Color.White);
        }
        for (var s = 0; s < mesh.SubMeshes.Count; s++)
        {
            while (_subMeshes.Count <= s) _subMeshes.Add(new List<int>());
            var src = mesh.SubMeshes[s];
            var dst = _subMeshes[s];
            for (var t = 0; t + 2 < src.Length; t += 3)
            {
                // A mirroring transform turns the winding inside out unless two corners swap.
                dst.Add(baseIndex + src[t]);
                dst.Add(baseIndex + (mirrored ? src[t + 2] : src[t + 1]));
                dst.Add(baseIndex + (mirrored ? src[t + 1] : src[t + 2]));
            }
        }
        return this;
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
        };
        foreach (var s in _subMeshes) mesh.SubMeshes.Add(s.ToArray());
        return mesh;
    }

    private int Add(Vector3 position, Vector3 normal)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(Color);
        return _vertices.Count - 1;
    }

    private List<int> Target()
    {
        while (_subMeshes.Count <= SubMesh) _subMeshes.Add(new List<int>());
        return _subMeshes[SubMesh];
    }
}
