using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat;

/// <summary>
/// The hero's knife: sorts every contact it begins by the other object's tag. Enemy blades are parried,
/// enemies and the boss are knocked and hurt, sliceable props are cut in two.
/// </summary>
public sealed class PlayerKnife : Component, ITriggerHandler
{
    public ObjectTemplate? hitPsPrefab;
    public Rigidbody rg = null!;

    protected override void OnStart() => rg = GetComponent<Rigidbody>()!;

    public void OnTriggerEnter(Collider other)
    {
        var game = GameManager.Instance;
        if (game is null) return;
        var go = other.GameObject;
        var tag = go.Tag;
        if (tag == Tags.EnemyWeapon && game.gameStart)
        {
            Parry(other);
        }
        if (tag == Tags.Enemy && game.gameStart && game.isDown)
        {
            Knock(go, game);
            go.GetComponent<Enemy>()?.Damge(Attack(game));
        }
        if (tag == Tags.Boss && game.gameStart && game.isDown)
        {
            Knock(go, game);
            go.GetComponent<Boss>()?.Damge(Attack(game));
        }
        if (tag == Tags.Slice && go.GetComponent<SliceObj>() is { sliceNum: <= SliceObj.MaxSliceNum } slice)
        {
            Slice(go, slice);
        }
    }

    private static float Attack(GameManager game) => game.player.GetComponent<PlayerHip>()!.attackvalue;

    private void Parry(Collider other)
    {
        UtilTool.Taptic(3);
        SoundManager.Instance?.Play3dSound(SoundId.ParryClang, Transform.Position);
        var go = other.GameObject;
        if (hitPsPrefab is not null)
        {
            hitPsPrefab.Instantiate(Host, other.Bounds.ClosestPoint(Transform.Position), Quaternion.Identity);
        }
        if (go.GetComponent<EnemyKnifePoint>() is { } w) w.canAttack = false;
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            // The bounce multiplies the blade's speed; a blade already at a huge speed would bounce at infinity.
            var bounce = body.Velocity * -80f + Vector3.UnitY * 100f;
            body.Velocity = Engine.Scene.MathUtil.IsFinite(bounce) ? bounce : Engine.Scene.MathUtil.SafeNormalize(-body.Velocity) * 1e4f;
        }
        After(0.2f, () =>
        {
            if (!go.IsDestroyed && go.GetComponent<EnemyKnifePoint>() is { } again) again.canAttack = true;
        });
    }

    private void Knock(GameObject enemy, GameManager game)
    {
        var body = enemy.GetComponent<Rigidbody>();
        if (body is null) return;
        var away = Engine.Scene.MathUtil.SafeNormalize(Transform.Position - game.player.Transform.Position);
        body.Velocity = away * 30f + Vector3.UnitY * Random.Range(-10, -6);
    }

    private void Slice(GameObject prop, SliceObj slice)
    {
        UtilTool.Taptic(3);
        var normal = Transform.Forward;
        var pieces = PropSlicer.Cut(prop, Transform.Position, normal, slice.crossMat);
        if (pieces is null) return;
        SoundManager.Instance?.Play3dSound(SoundId.Cut, Transform.Position);
        var sliceRoot = GameObject.Find(Host, "SliceRoot")!;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            piece.Transform.SetParent(sliceRoot.Transform, worldPositionStays: true);
            var p = piece;
            Host.Timing.Watch(p, static () => true, () => p.Tag = Tags.Slice, Engine.Timing.WatchKind.Once, 0.2f, 0f);
            piece.Transform.Position = prop.Transform.Position;
            PropSlicer.AddBody(piece, i == 0 ? -normal : normal);
            var s = piece.AddComponent<SliceObj>();
            s.crossMat = slice.crossMat;
            s.sliceNum = slice.sliceNum + 1;
        }
        prop.Destroy();
    }
}
