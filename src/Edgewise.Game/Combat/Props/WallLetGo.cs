using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Game.Combat.Props;

/// <summary>
/// Lets a dead figure's parts out of the stage walls. A corpse thrown hard into a wall can get a part through it
/// (the head rides on the torso's body more than a unit off its centre, and a limb is pulled by its joint) while
/// the torso stays this side: the wall pushes the part on out and the joint or the torso pulls it back, and the
/// corpse hung there, unmoving and awake, for as long as the stage lasted. A part whose collider sits in a wall, or
/// past one as seen from the torso, stops meeting the walls until it is back on the torso's side. The walls are
/// invisible, so a limb passing back through one shows nothing wrong.
/// </summary>
public sealed class WallLetGo : Component, IPhysicsStep
{
    private Collider[] _parts = [];
    private int[] _layers = [];

    protected override void OnStart()
    {
        var root = GetComponent<Combat.Enemies.Enemy>()?.root ?? GameObject;
        _parts = root.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToArray();
        _layers = Array.ConvertAll(_parts, c => c.GameObject.Layer);
    }

    public void FixedUpdate()
    {
        if (GameManager.Instance?.currLevelScript is not { } level) return;
        var walls = level.CurrentWalls();
        var torso = Transform.Position;
        // Only while the torso is in the stage: a part let through must come back in, never let the corpse out.
        var inside = walls.Length == 3 && torso.X > walls[0].Bounds.Max.X && torso.X < walls[1].Bounds.Min.X && torso.Y < walls[2].Bounds.Min.Y;
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.IsDestroyed) continue;
            var caught = false;
            var at = part.Bounds.Center;
            foreach (var wall in walls)
            {
                if (inside && wall.Enabled && Crosses(wall.Bounds, torso, at)) caught = true;
            }
            part.GameObject.Layer = caught ? Layers.InWall : _layers[i];
        }
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> touches the box.</summary>
    public static bool Crosses(Bounds box, Vector3 from, Vector3 to)
    {
        var (enter, leave) = (0f, 1f);
        var d = to - from;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, v, min, max) = (from[axis], d[axis], box.Min[axis], box.Max[axis]);
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var (t0, t1) = ((min - o) / v, (max - o) / v);
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
