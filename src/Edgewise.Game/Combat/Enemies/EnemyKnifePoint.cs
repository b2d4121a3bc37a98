using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Game.Control;

namespace Edgewise.Game.Combat.Enemies;

/// <summary>
/// An enemy's weapon point: every physics step it moves at 40 units/s in the direction its path point moved,
/// the way the draw pad steers the hero's knife. A parry pauses it; the re-arming watcher starts it once
/// after the level begins if it was authored (or left) paused.
/// </summary>
public sealed class EnemyKnifePoint : Component, IPhysicsStep
{
    /// <summary>Speed of the weapon point, units per second.</summary>
    public const float Speed = 40f;

    public Rigidbody rg = null!;
    internal Vector3 currPos;
    internal Vector3 prePos;
    public GameObject point = null!;
    public bool canAttack = true;

    /// <summary>Seconds between two looks of the re-arming watcher after its first, at 1 s.</summary>
    public float RearmPeriod { get; private set; }

    protected override void OnStart()
    {
        rg = GetComponent<Rigidbody>()!;
        currPos = Vector3.Zero;
        prePos = Vector3.Zero;
        RearmPeriod = Random.Range(0f, 0.5f);
        WatcherHandle rearm = default;
        rearm = RepeatTimer(1f, RearmPeriod, () => GameManager.Instance is { gameStart: true } && !canAttack, () =>
        {
            canAttack = true;
            Host.Timing.Cancel(rearm);
        });
    }

    // Parries come many times a fight: the re-arm is made with the blade, not once per parry.
    private readonly Action _rearmAfterParry;

    public EnemyKnifePoint() => _rearmAfterParry = () => canAttack = true;

    /// <summary>A parry stops the blade for <paramref name="seconds"/>; then it swings on.</summary>
    public void Parried(float seconds)
    {
        canAttack = false;
        After(seconds, _rearmAfterParry);
    }

    public void FixedUpdate()
    {
        if (!canAttack) return;
        currPos = point.Transform.Position;
        rg.Velocity = MathUtil.SafeNormalize(currPos - prePos) * Speed;
        prePos = currPos;
    }
}
