using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Cuts a closed triangle mesh by a plane into two closed, capped halves. The caps go to sub-mesh
/// <see cref="CapSubMesh"/> so that they can be drawn in a cross-section material; pieces of earlier cuts
/// can be cut again and keep their old caps there. A cut runs in three steps, each in a class of its own:
/// <see cref="PlaneClassifier"/> sorts the vertices by side, <see cref="TriangleSplitter"/> sorts and
/// splits the triangles, <see cref="CapBuilder"/> closes both halves. An instance reuses its work buffers
/// from one cut to the next, so keep one per thread.
/// </summary>
public sealed class MeshSlicer
{
    public const int SurfaceSubMesh = 0;
    public const int CapSubMesh = 1;

    private readonly PieceBuffer _upper = new();
    private readonly PieceBuffer _lower = new();
    private readonly PlaneClassifier _classifier = new();
    private readonly CutOutline _outline = new();
    private readonly TriangleSplitter _splitter;
    private readonly CapBuilder _caps = new();
    private readonly SliceOutputPool _pool = new();

    public MeshSlicer() => _splitter = new TriangleSplitter(_upper, _lower, _outline);

    /// <summary>Below this extent along some axis a piece is flagged for a box collider.</summary>
    public float ThinThreshold { get; set; } = PieceCollider.DefaultThinThreshold;

    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="point"/> with normal
    /// <paramref name="normal"/>, both in the mesh's local space. Gives null when the plane misses the mesh
    /// or only touches it, and for input it cannot cut: no triangles, a zero or non-finite normal or point,
    /// non-finite vertices or indices out of range.
    /// </summary>
    public SliceResult? Slice(Mesh? mesh, Vector3 point, Vector3 normal)
    {
        if (mesh is null || mesh.Vertices.Length == 0 || mesh.SubMeshes.Count == 0) return null;
        if (!IsFinite(point) || !IsFinite(normal)) return null;
        var length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return null;
        normal /= length;

        var vertices = mesh.Vertices;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : [];
        var colors = mesh.Colors is { } c && c.Length == vertices.Length ? c : null;

        if (!_classifier.Classify(vertices, point, normal)) return null;

        var subMeshCount = Math.Max(mesh.SubMeshes.Count, CapSubMesh + 1);
        _upper.Reset(mesh.SubMeshes, subMeshCount, vertices.Length);
        _lower.Reset(mesh.SubMeshes, subMeshCount, vertices.Length);
        _splitter.Begin(vertices, normals, colors, _classifier);
        try
        {
            for (var s = 0; s < mesh.SubMeshes.Count; s++)
            {
                if (!_splitter.SplitTriangles(mesh.SubMeshes[s], s, normal)) return null;
            }
            if (_upper.TriangleCount() == 0 || _lower.TriangleCount() == 0) return null;
            _splitter.FinishCutVertices();
            _caps.Build(_outline, _lower, _upper, _splitter.LowerMap, vertices, normal, _classifier.Tolerance);
        }
        finally
        {
            _splitter.End();
        }

        var (lowerName, upperName) = _pool.NamesFor(mesh.Name);
        var lower = _lower.ToMesh(lowerName, vertices, normals, colors, _pool);
        var upper = _upper.ToMesh(upperName, vertices, normals, colors, _pool);
        return _pool.RentResult(lower, upper, ThinThreshold, point, normal);
    }

    /// <summary>
    /// Gives a result of this slicer back, so that later cuts reuse its meshes' arrays and allocate nothing
    /// for them. Call it only once nothing uses the result, its pieces or their meshes any more: the
    /// meshes are emptied at once. False (and nothing done) for a result of another slicer or one given
    /// back already.
    /// </summary>
    public bool Recycle(SliceResult result) => _pool.Return(result);

    /// <summary>
    /// Cuts a mesh drawn with <paramref name="localToWorld"/> by a plane given in world space, such as one
    /// through a knife's position along its forward axis. The pieces stay in the mesh's local space.
    /// </summary>
    public SliceResult? Slice(Mesh? mesh, Vector3 worldPoint, Vector3 worldNormal, Matrix4x4 localToWorld)
    {
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return null;
        var localPoint = Vector3.Transform(worldPoint, worldToLocal);
        // A plane's normal maps with the transpose of the forward transform's linear part.
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(localToWorld));
        return Slice(mesh, localPoint, localNormal);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
