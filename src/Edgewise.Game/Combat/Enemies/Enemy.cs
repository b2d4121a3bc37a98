using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Combat.Props;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat.Enemies;

/// <summary>
/// An enemy's main body: lunges at the hero while it lives, takes the knife's hits with a short immunity and a
/// white flash, and at its death goes limp, flies off, spills coins and drops its weapon harmless.
/// </summary>
public class Enemy : Component, IFrameUpdate, IPhysicsStep
{
    /// <summary>Coins an enemy drops before the money bonus.</summary>
    public const int CoinCount = 10;

    /// <summary>Speed of a lunge, units per second.</summary>
    public const float LungeSpeed = 17f;

    /// <summary>Distance to the hero within which a lunge is an attack, and is wound up so the player sees it come.</summary>
    public const float StrikeRange = 7f;

    /// <summary>How long an enemy's blade glows before an attacking lunge.</summary>
    public const float WindUpSeconds = 0.25f;

    /// <summary>Distances of the blade from the hero's hips at which its glow begins and is full.</summary>
    public const float ThreatFar = 6f;

    public const float ThreatNear = 2.5f;

    /// <summary>How high above the ground a living enemy's feet may rest before it slides off what it stands on: above a
    /// fallen body (which is no perch), below any head.</summary>
    public const float StandClearance = 2f;

    /// <summary>Sideways speed, units per second, at which it slides off a head or another enemy.</summary>
    public const float SlideOffSpeed = 9f;

    /// <summary>Seconds a living enemy out of reach may go without closing on the hero before it hops free.</summary>
    public const float UnstickSeconds = 2.5f;

    /// <summary>How far toward the hero, in world units, a stuck enemy is lifted: more than an arm's length.</summary>
    public const float UnstickStep = 2.5f;

    /// <summary>The colour a blade glows toward as it winds up or closes on the hero.</summary>
    public static readonly Color ThreatColor = new(1f, 0.22f, 0.08f);

    public GameObject root = null!;
    public float totalHp = 5f;
    public float hp = 10f;
    public GameObject hpSprite = null!;
    public MeshRenderer headRender = null!;
    public MeshRenderer bodyRender = null!;
    public EnemyKnifePoint knifePoint = null!;
    public Color color;
    public bool isDamge;
    public Rigidbody rg = null!;
    public ObjectTemplate coinPrefab = null!;

    /// <summary>Seconds between two lunges, drawn once at the start.</summary>
    public float LungePeriod { get; private set; }

    /// <summary>True once the death has run.</summary>
    public bool IsDead { get; private set; }

    /// <summary>True while the enemy winds up an attacking lunge.</summary>
    public bool WindingUp { get; private set; }

    /// <summary>How strongly the blade glows now: 0 (its own colour) to 1 (<see cref="ThreatColor"/>).</summary>
    public float Threat { get; private set; }

    private float _closest = float.MaxValue;
    private float _stuckFor;
    private readonly List<Rigidbody> _parts = new(32);
    private MeshRenderer? _blade;
    private Color _bladeColor;

    protected static PlayerHip Hero => GameManager.Instance!.player.GetComponent<PlayerHip>()!;

    protected override void OnStart()
    {
        hp = totalHp;
        PickKnifePath();
        color = headRender.Material!.Color;
        rg = GetComponent<Rigidbody>()!;
        StartLunging();
        WatchOnce(() => hp <= 0f && knifePoint.canAttack, () => Die(IeCreatCoin()));
    }

    /// <summary>Takes a hit of <paramref name="damgeValue"/> points; ignored while immune or dying.</summary>
    public void Damge(float damgeValue)
    {
        if (!TakeHit(damgeValue)) return;
        headRender.Material!.Color = Color.White;
        bodyRender.Material!.Color = Color.White;
        this.NewSequence()
            .AppendInterval(0.2f)
            .AppendCallback(_endFlash)
            .AppendInterval(0.2f)
            .AppendCallback(EndImmunity);
    }

    // Hits and lunges come many times a fight: their callbacks are made with the enemy, not once per hit.
    private readonly Action _endFlash;
    private readonly Action _endWindUp;

    /// <summary>The end of a hit's immunity (the blink's last callback).</summary>
    protected Action EndImmunity { get; }

    public Enemy()
    {
        _endFlash = () =>
        {
            headRender.Material!.Color = color;
            bodyRender.Material!.Color = color;
        };
        EndImmunity = () => isDamge = false;
        _endWindUp = () =>
        {
            WindingUp = false;
            if (hp > 0f && GameManager.Instance is { gameStart: true }) Spring();
        };
    }

    /// <summary>The coin routine: ten coins plus the hero's money bonus, one every 0.04 s.</summary>
    public IEnumerator<Wait> IeCreatCoin() => SpillCoins(CoinCount);

    public void Update()
    {
        FaceBarToCamera();
        ShowThreat();
        Unstick();
    }

    /// <summary>Hands this enemy's weapon one of the scene's moving path points.</summary>
    protected void PickKnifePath()
    {
        var paths = GameManager.Instance!.enemyKnifePathList;
        knifePoint.point = paths[Random.Range(0, paths.Length - 1)];
    }

    /// <summary>Starts the lunge timer, which ticks at once and then every 0.4 to 0.8 s for the enemy's lifetime.</summary>
    protected void StartLunging()
    {
        _blade = knifePoint.Transform.Parent?.GameObject.GetComponent<MeshRenderer>();
        // Enemies share their blade material so they batch; the glow is this enemy's alone, so it tints a copy.
        if (_blade?.Material is { } blade)
        {
            _blade.Material = blade.Clone();
            _bladeColor = blade.Color;
        }
        LungePeriod = Random.Range(0.4f, 0.8f);
        RepeatTimer(0f, LungePeriod, () => GameManager.Instance is { gameStart: true } && hp > 0f, Lunge);
    }

    /// <summary>
    /// Out of reach a lunge closes in at once; within reach it is an attack, so the enemy's blade first glows
    /// for a moment, and only then does it spring.
    /// </summary>
    private void Lunge()
    {
        if (WindingUp) return;
        var toHero = GameManager.Instance!.player.Transform.Position - Transform.Position;
        if (toHero.Length() > StrikeRange)
        {
            Spring();
            return;
        }
        // The enemy keeps its way: backing off or halting would take it out of the knife's reach, and the
        // glow is tell enough.
        WindingUp = true;
        After(WindUpSeconds, _endWindUp);
    }

    private void Spring()
    {
        var d = MathUtil.SafeNormalize(GameManager.Instance!.player.Transform.Position - Transform.Position);
        rg.Velocity = new Vector3(d.X, -0.5f, d.Z) * LungeSpeed;
    }

    /// <summary>
    /// An enemy wedged into a wall gets no nearer however often it lunges (behind the hero it faces away, and its
    /// weapon arm hooks through the wall), and the stage cannot end while it lives: one that has not closed on
    /// the hero for a while is lifted clear, a step toward the hero.
    /// </summary>
    protected void Unstick()
    {
        if (IsDead || hp <= 0f || rg is null || GameManager.Instance is not { gameStart: true } game)
        {
            _stuckFor = 0f;
            _closest = float.MaxValue;
            return;
        }
        var toHero = game.player.Transform.Position.X - Transform.Position.X;
        var distance = MathF.Abs(toHero);
        if (distance <= StrikeRange || distance < _closest - 0.5f)
        {
            _closest = distance;
            _stuckFor = 0f;
            return;
        }
        _stuckFor += Time.DeltaTime;
        if (_stuckFor < UnstickSeconds) return;
        _stuckFor = 0f;
        _closest = distance;
        var step = new Vector3(MathF.Sign(toHero) * UnstickStep, 0.5f, 0f);
        // Into a list kept for it: a stuck enemy is freed in the middle of a fight, where a frame allocates nothing.
        _parts.Clear();
        root.CollectInChildren(_parts);
        foreach (var part in _parts)
        {
            if (part.IsKinematic) continue;
            part.Position += step;
            part.Velocity = Vector3.Zero;
        }
        _parts.Clear();
    }

    /// <summary>Tints the blade toward <see cref="ThreatColor"/> while it winds up or closes on the hero's hips.</summary>
    protected void ShowThreat()
    {
        if (_blade?.Material is not { } blade) return;
        var threat = 0f;
        if (IsDead) threat = 0f;
        else if (WindingUp) threat = 1f;
        else if (knifePoint is { IsDestroyed: false, canAttack: true } point && GameManager.Instance is { gameStart: true } game)
        {
            var d = Vector3.Distance(point.Transform.Position, game.player.Transform.Position);
            threat = Math.Clamp((ThreatFar - d) / (ThreatFar - ThreatNear), 0f, 1f);
        }
        if (threat == Threat && blade.Color == Color.Lerp(_bladeColor, ThreatColor, threat)) return;
        Threat = threat;
        blade.Color = Color.Lerp(_bladeColor, ThreatColor, threat);
    }

    /// <summary>
    /// The part of a hit that enemy and boss share: the immunity test, the pulse, the loss of points, the bar and
    /// the heal bonus. False when the hit is ignored or lethal, so that no flash follows.
    /// </summary>
    protected bool TakeHit(float damgeValue)
    {
        if (isDamge) return false;
        isDamge = true;
        UtilTool.Taptic(3);
        SoundManager.Instance?.Play3dSound(SoundId.EnemyHit, Transform.Position);
        hp -= damgeValue;
        hpSprite.Transform.Find("CurrHp")!.TweenLocalScaleX(this, hp / totalHp, 0.1f);
        if (hp <= 0f) return false;
        var hero = Hero;
        if (hero.ability.addHp > 0f)
        {
            Effects.Play(hero.addHpPs);
            hero.ChangeHp(hero.ability.addHp);
        }
        return true;
    }

    /// <summary>Throws <paramref name="baseCount"/> coins plus the money bonus, read anew before each coin.</summary>
    protected IEnumerator<Wait> SpillCoins(int baseCount)
    {
        var i = 0;
        while (i < Hero.ability.moreMoney + baseCount)
        {
            var at = Transform.Position;
            var x = Random.Range(0, 359);
            var y = Random.Range(0, 359);
            var z = Random.Range(0, 359);
            if (i % Box.CoinDropEvery == 0) SoundManager.Instance?.Play3dSound(SoundId.MoneyDrop, at);
            var coin = coinPrefab.Instantiate(Host, new Vector3(at.X, 0f, at.Z), MathUtil.FromEulerDegrees(x, y, z));
            var dx = Random.Range(-5, 4);
            var dz = Random.Range(-5, 4);
            coin.GetComponent<Rigidbody>()!.AddImpulse(Vector3.UnitY * 20f + new Vector3(dx, 0f, dz));
            yield return Wait.ForSeconds(0.04f);
            i++;
        }
    }

    /// <summary>The death: limp, thrown away from the hero, out of the stage's enemy container, weapon dropped.</summary>
    protected void Die(IEnumerator<Wait> coins)
    {
        isDamge = true;
        IsDead = true;
        FightFeel.Instance?.HitPause(FightFeel.KillPauseSeconds);
        root.Transform.SetParent(null, worldPositionStays: true);
        StartRoutine(coins);
        foreach (var joint in GameObject.GetComponentsInChildren<HingeJoint>(includeInactive: false))
        {
            joint.UseLimits = false;
            joint.GetComponent<CheckVelocity>()?.DestroySelf();
            if (joint.GetComponent<Rigidbody>() is { } part) part.Constraints = RigidbodyConstraints.None;
        }
        GetComponent<CheckVelocity>()?.DestroySelf();
        rg.Constraints = RigidbodyConstraints.None;
        var away = MathUtil.SafeNormalize(Transform.Position - GameManager.Instance!.player.Transform.Position);
        var throwVelocity = away * 60f - Vector3.UnitY * Random.Range(10, 19);
        rg.Velocity = throwVelocity;
        // The whole figure flies as one: a throw given to the torso alone yanks the head and limbs after it
        // hard enough to tear the neck open.
        foreach (var joint in GameObject.GetComponentsInChildren<HingeJoint>(includeInactive: false))
        {
            if (joint.GetComponent<Rigidbody>() is { IsKinematic: false } part) part.Velocity = throwVelocity;
        }
        // Limp limbs sell the fall, but a limp neck stretched open under the throw and the landing: the head
        // becomes part of the torso's body instead, so it cannot come off.
        if (headRender.GameObject is var head && !ReferenceEquals(head, GameObject) && head.GetComponent<HingeJoint>() is { } neck)
        {
            neck.DestroySelf();
            head.GetComponent<CheckVelocity>()?.DestroySelf();
            head.GetComponent<Rigidbody>()?.DestroySelf();
        }
        hpSprite.SetActive(false);
        var point = knifePoint.GameObject;
        point.Tag = "Untagged";
        knifePoint.canAttack = false;
        var weapon = point.Transform.Parent!.GameObject;
        var weaponBody = weapon.GetComponent<Rigidbody>()!;
        weaponBody.IsKinematic = false;
        // A thin blade falling fast would pass through the ground between two steps.
        weaponBody.ContinuousCollision = true;
        DropCollider(weapon);
        point.GetComponent<HingeJoint>()?.DestroySelf();
        knifePoint.DestroySelf();
        // The weapon point's body has lost its hinge and carries only a trigger, which nothing holds up: let it
        // ride on the dropped blade instead of falling through the world.
        if (point.GetComponent<Rigidbody>() is { } pointBody) pointBody.IsKinematic = true;
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
        PlaneKeeper.KeepAll(root);
        // A living enemy passes through props and the chest; a dead one lies on them like any loose thing.
        foreach (var part in root.GetComponentsInChildren<Collider>()) part.GameObject.Layer = Layers.Default;
        GameObject.AddComponent<WallLetGo>();
    }

    /// <summary>
    /// A living enemy stands on the ground. Lunges pile enemies onto the hero's head and onto each other, where
    /// the knife can hardly reach them and the next lunge keeps them there: one whose feet rest well above the
    /// ground slides off.
    /// </summary>
    public void FixedUpdate()
    {
        if (IsDead || hp <= 0f || rg is null || GetComponent<CapsuleCollider>() is not { Enabled: true } feet) return;
        var body = rg.Position;
        var feetHeight = body.Y + feet.Center.Y - feet.Height / 2f;
        var v = rg.Velocity;
        // Not while thrown up; a lunge presses down, so a downward speed says nothing about falling.
        if (feetHeight <= StandClearance || v.Y > 1f) return;
        // Away from the hero: off its head, or off the enemy in front. (Props and the chest give no footing:
        // living enemies pass through them.)
        var heroX = GameManager.Instance?.player.Transform.Position.X ?? body.X - 10f;
        var side = body.X >= heroX ? 1f : -1f;
        rg.Velocity = new Vector3(side * SlideOffSpeed, MathF.Min(v.Y, -2f), v.Z);
    }

    /// <summary>Turns the floating bar to the camera, with world down as its up so that it reads the right way round.</summary>
    protected void FaceBarToCamera()
    {
        if (Host.MainCamera is not { } cam || !hpSprite.ActiveInHierarchy) return;
        var bar = hpSprite.Transform;
        var toCamera = cam.Transform.Position - bar.Position;
        if (toCamera.LengthSquared() > 1e-6f) bar.Rotation = PlayerHip.LookRotation(toCamera, -Vector3.UnitY);
    }

    /// <summary>A box collider around the weapon's mesh, so the dropped blade lands on its length rather than a point.</summary>
    private static void DropCollider(GameObject weapon)
    {
        var box = weapon.AddComponent<BoxCollider>();
        if (weapon.GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return;
        var (min, max) = mesh.Bounds();
        box.Size = Vector3.Max(max - min, new Vector3(0.05f));
        box.Center = (min + max) / 2f;
    }
}
