using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Rendering;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Combat.Props;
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
            if (go.GetComponent<Enemy>() is { } enemy)
            {
                var before = enemy.hp;
                enemy.Damge(Attack(game));
                ShowDamage(other, enemy, before);
            }
        }
        if (tag == Tags.Boss && game.gameStart && game.isDown)
        {
            Knock(go, game);
            if (go.GetComponent<Boss>() is { } boss)
            {
                var before = boss.hp;
                boss.Damge(Attack(game));
                ShowDamage(other, boss, before);
            }
        }
        if (tag == Tags.Slice && go.GetComponent<SliceObj>() is { sliceNum: <= SliceObj.MaxSliceNum } slice)
        {
            Slice(go, slice);
        }
    }

    /// <summary>Sparks where a hit that counted (took hit points off <paramref name="before"/>) landed; a lethal one throws more of them, hotter.</summary>
    private void ShowDamage(Collider other, Enemy enemy, float before)
    {
        if (enemy.hp >= before || FightFeel.Instance is not { } feel) return;
        var at = other.Bounds.ClosestPoint(Transform.Position);
        feel.Sparks(at, enemy.hp <= 0f ? _killSparks : _hitSparks);
    }

    // Made with the knife, not at the first hit of a fight.
    private readonly ParticleStyle _hitSparks =
        FightFeel.SparkStyle([new(1f, 0.95f, 0.55f), new(1f, 0.7f, 0.2f), Color.White], 20, 10f);

    private readonly ParticleStyle _killSparks =
        FightFeel.SparkStyle([new(1f, 0.85f, 0.3f), new(1f, 0.45f, 0.15f), Color.White], 40, 15f);

    private static float Attack(GameManager game) => game.player.GetComponent<PlayerHip>()!.attackvalue;

    private void Parry(Collider other)
    {
        UtilTool.Taptic(3);
        SoundManager.Instance?.Play3dSound(SoundId.ParryClang, Transform.Position);
        var go = other.GameObject;
        if (hitPsPrefab is not null)
        {
            // Replayed from kept objects: blades meet again and again in a fight, and a parry makes nothing new.
            if (_parrySparks is null || !ReferenceEquals(_parrySparksFrom, hitPsPrefab))
            {
                _parrySparks = new EffectPool(hitPsPrefab);
                _parrySparksFrom = hitPsPrefab;
            }
            _parrySparks.Play(Host, other.Bounds.ClosestPoint(Transform.Position));
        }
        if (go.GetComponent<EnemyKnifePoint>() is { } w) w.Parried(ParryPauseSeconds);
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            // The bounce multiplies the blade's speed; a blade already at a huge speed would bounce at infinity.
            var bounce = body.Velocity * -80f + Vector3.UnitY * 100f;
            body.Velocity = Engine.Scene.MathUtil.IsFinite(bounce) ? bounce : Engine.Scene.MathUtil.SafeNormalize(-body.Velocity) * 1e4f;
        }
    }

    /// <summary>How long a parried blade stops before it swings again.</summary>
    public const float ParryPauseSeconds = 0.2f;

    private EffectPool? _parrySparks;
    private ObjectTemplate? _parrySparksFrom;

    /// <summary>
    /// A cut is savoured: game time slows for a moment, the fresh faces glow hot and cool to the cut colour,
    /// and a spray of that colour flies from the blade.
    /// </summary>
    private void ShowCut(Material? cap)
    {
        if (FightFeel.Instance is not { } feel) return;
        feel.SlowDown(FightFeel.CutSlowScale, FightFeel.CutSlowSeconds);
        if (cap is null) return;
        // The pieces of one prop share their cap material: a second cut within the glow must cool to the real
        // cut colour, not to the half-glowing one it reads now.
        if (!_capColours.TryGetValue(cap, out var held)) _capColours[cap] = held = new CapColour(cap.Color);
        var own = held.Own;
        feel.Sparks(Transform.Position, [own, Color.Lerp(own, Color.White, 0.5f)], 22, 8f);
        cap.Color = Color.Lerp(own, Color.White, 0.7f);
        cap.TweenColor(this, own, 0.35f);
    }

    // The colour is held in a class, not as the dictionary's value: a dictionary with a struct value is code of
    // its own that the first cut of a process compiled in its frame (2.4 ms); one of two classes shares code
    // compiled long before.
    private readonly Dictionary<Material, CapColour> _capColours = new();

    private sealed record CapColour(Color Own);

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
        ShowCut(slice.crossMat);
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
            piece.AddComponent<PlaneKeeper>();
        }
        prop.Destroy();
    }
}
