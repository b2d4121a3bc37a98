using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// One half of a cut: a closed mesh whose sub-mesh 0 is the original surface and whose sub-mesh 1 holds
/// every cap (this cut's and those of earlier cuts), plus the data for its collider.
/// </summary>
public sealed class SlicePiece
{
    private float _thinThreshold;
    private PieceCollider? _collider;

    internal SlicePiece(Mesh mesh, float thinThreshold)
    {
        Mesh = mesh;
        _thinThreshold = thinThreshold;
    }

    public Mesh Mesh { get; private set; }

    internal void Fill(Mesh mesh, float thinThreshold)
    {
        Mesh = mesh;
        _thinThreshold = thinThreshold;
        _collider = null;
    }

    /// <summary>
    /// Collider data, worked out on first use from the mesh as it then is, so that a cut that only needs
    /// the meshes does not pay for finding the distinct points.
    /// </summary>
    public PieceCollider Collider => _collider ??= PieceCollider.FromMesh(Mesh, _thinThreshold);
}
