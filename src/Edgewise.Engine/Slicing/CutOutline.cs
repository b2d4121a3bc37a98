using System.Numerics;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// The cut outline as the splitter leaves it for the caps: one point per in-plane vertex of the upper half
/// (a source vertex on the plane or a cut vertex), not yet welded, and the upper half's edges between them.
/// </summary>
internal sealed class CutOutline
{
    private OutlinePoint[] _points = new OutlinePoint[64];

    public int PointCount { get; private set; }

    public ReadOnlySpan<OutlinePoint> Points => _points.AsSpan(0, PointCount);

    public List<int> EdgeFrom { get; } = new();

    public List<int> EdgeTo { get; } = new();

    public void Clear()
    {
        PointCount = 0;
        EdgeFrom.Clear();
        EdgeTo.Clear();
    }

    public int AddPoint(Vector3 position, int upperVertex, int lowerVertex, int source)
    {
        if (PointCount == _points.Length) Array.Resize(ref _points, PointCount * 2);
        _points[PointCount] = new OutlinePoint(position, upperVertex, lowerVertex, source);
        return PointCount++;
    }

    public void AddEdge(int from, int to)
    {
        EdgeFrom.Add(from);
        EdgeTo.Add(to);
    }
}

/// <summary>A point of the cut outline: where it is, its vertex in either half (-1 if none yet) and its source vertex, if any.</summary>
internal readonly record struct OutlinePoint(Vector3 Position, int UpperVertex, int LowerVertex, int Source);
