using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Combat.Props;

/// <summary>
/// Keeps a loose body (a dead enemy's part, a dropped blade, a cut half, an armour plate) near the fight's
/// plane: thrown toward the camera it would fly over the draw pad, thrown away it would vanish into the
/// scenery. Past <see cref="Limit"/> from the plane it is held at the limit and loses its speed across it.
/// </summary>
public sealed class PlaneKeeper : Component, IPhysicsStep
{
    /// <summary>How far in front of or behind the fight's plane (z = 0) a loose body may lie.</summary>
    public const float Limit = 2f;

    private Rigidbody? _rg;

    public void FixedUpdate()
    {
        _rg ??= GetComponent<Rigidbody>();
        if (_rg is null || _rg.IsKinematic) return;
        var p = _rg.Position;
        if (MathF.Abs(p.Z) <= Limit) return;
        _rg.Position = p with { Z = Math.Clamp(p.Z, -Limit, Limit) };
        var v = _rg.Velocity;
        if (v.Z * p.Z > 0f) _rg.Velocity = v with { Z = 0f };
    }

    /// <summary>Adds a keeper to every body on <paramref name="root"/> and below it that has none yet.</summary>
    public static void KeepAll(GameObject root)
    {
        foreach (var body in root.GetComponentsInChildren<Rigidbody>())
        {
            if (body.GetComponent<PlaneKeeper>() is null) body.GameObject.AddComponent<PlaneKeeper>();
        }
    }
}
