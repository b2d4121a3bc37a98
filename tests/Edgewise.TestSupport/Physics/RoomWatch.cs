using System.Numerics;

namespace Edgewise.Engine.Physics.Reference;

/// <summary>
/// Watches bodies leave the reference room and tells how: through a wall or the floor (a tunnelling
/// failure), or by one of the room's open ends along Z (the room simply does not hold it there). A body
/// pressed into a wall sinks into it for a moment; only past the wall's middle has it left.
/// </summary>
internal sealed class RoomWatch(int count)
{
    private readonly bool[] _inside = Enumerable.Repeat(true, count).ToArray();

    public List<string> ThroughWall { get; } = new();

    public List<string> OffTheEnds { get; } = new();

    public bool IsInside(int index) => _inside[index];

    public void Observe(int index, string name, Vector3 centre, int step)
    {
        const float half = ReferenceScene.WallThickness / 2f;
        var inside = MathF.Abs(centre.X) < ReferenceScene.RoomHalfWidth + half
            && centre.Y > -half && centre.Y < ReferenceScene.RoomHeight + half
            && MathF.Abs(centre.Z) <= ReferenceScene.RoomDepth;
        if (_inside[index] && !inside)
        {
            var what = FormattableString.Invariant($"{name} at step {step}: {centre}");
            if (MathF.Abs(centre.Z) > ReferenceScene.RoomDepth) OffTheEnds.Add(what);
            else ThroughWall.Add(what);
        }
        _inside[index] = inside;
    }
}
