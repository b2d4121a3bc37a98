using System.Numerics;
using Edgewise.Engine.Rendering;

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
    public Vector3 PlanePoint { get; private set; }

    /// <summary>The cutting plane's unit normal in the mesh's local space.</summary>
    public Vector3 PlaneNormal { get; private set; }

    /// <summary>The pool the result came from while it is out; null once given back.</summary>
    internal SliceOutputPool? Pool { get; set; }

    internal void Fill(SliceOutputPool pool, Mesh lower, Mesh upper, float thinThreshold, Vector3 point, Vector3 normal)
    {
        Pool = pool;
        Lower.Fill(lower, thinThreshold);
        Upper.Fill(upper, thinThreshold);
        PlanePoint = point;
        PlaneNormal = normal;
    }
}
