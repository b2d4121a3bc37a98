using System.Numerics;

namespace Edgewise.Engine.Slicing;

/// <summary>The two capped halves of a cut, in the cut mesh's local space.</summary>
public sealed class SliceResult
{
    internal SliceResult(SlicePiece lower, SlicePiece upper, Vector3 point, Vector3 normal)
    {
        Lower = lower;
        Upper = upper;
        PlanePoint = point;
        PlaneNormal = normal;
    }

    /// <summary>The half on the side opposite the plane normal.</summary>
    public SlicePiece Lower { get; }

    /// <summary>The half on the side the plane normal points to.</summary>
    public SlicePiece Upper { get; }

    /// <summary>A point of the cutting plane in the mesh's local space.</summary>
    public Vector3 PlanePoint { get; }

    /// <summary>The cutting plane's unit normal in the mesh's local space.</summary>
    public Vector3 PlaneNormal { get; }
}
