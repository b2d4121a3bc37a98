using System.Numerics;
using Edgewise.Engine.Animation;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Input;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat;

/// <summary>
/// The hero's hips: hit points, attack, bonuses, the held weapon, the floating hit-point bar, the reaction
/// to enemy blades and the loss; and the switch between animated mode (standing, running) and ragdoll mode
/// (fighting).
/// </summary>
public sealed class PlayerHip : Component, IFrameUpdate, ITriggerHandler
{
    public GameObject root = null!;
    public Animator animator = null!;
    public GameObject weapon = null!;
    public Mesh[] weaponMeshList = [];
    public float hp = 3f;
    public float currHp = 3f;
    public PlayerAbility ability = new();
    public float attackvalue = 1f;
    public GameObject hpSprite = null!;
    public MeshRenderer headRender = null!;
    public MeshRenderer bodyRender = null!;
    public Color color;
    public bool isDamge;
    public Vector3 offsetPos;
    public GameObject? addHpPs;
    public List<Rigidbody> ragdollRigidbodys = new();
    public List<Collider> ragdollColliders = new();
    public List<Vector3> ragdollPosList = new();
    public List<Quaternion> ragdollRotateList = new();

    /// <summary>The flash of a hit: the hero is white, so a white flash would show nothing.</summary>
    public static readonly Color HitFlash = new(1f, 0.16f, 0.12f);

    /// <summary>Sideways speed, units per second, at which a hit knocks the hips away from the blade.</summary>
    public const float HitKnockSpeed = 6f;

    /// <summary>Drag on the hips while the fight pauses (between stages, after the win).</summary>
    public const float HaltDrag = 6f;

    private float _fightDrag;


    protected override void OnStart()
    {
        ChangeWeapon();
        color = headRender.Material!.Color;
        _fightDrag = GetComponent<Rigidbody>()?.Drag ?? 0f;
        InitRagdoll();
        CheckGameOver();
        // The points show from the start: a newcomer must see them fall to know why the level is lost.
        hpSprite.SetActive(true);
    }

    /// <summary>Puts on the mesh of the saved current weapon; an index the list lacks keeps the mesh worn now.</summary>
    public void ChangeWeapon()
    {
        var index = SaveData.GetInt(Constants.CurrWeaponIndex, 0);
        if (index < 0 || index >= weaponMeshList.Length) return;
        weapon.GetComponent<MeshRenderer>()!.Mesh = weaponMeshList[index];
    }

    /// <summary>Arms the loss watcher: the first frame with no hit points left during the fight loses the level.</summary>
    public void CheckGameOver()
    {
        WatchOnce(() => currHp <= 0 && GameManager.Instance!.gameStart && !GameManager.Instance.gameOver, () =>
        {
            var game = GameManager.Instance!;
            game.canPlay = false;
            isDamge = true;
            game.gameOver = true;
            game.gameStart = false;
            Log.Info("游戏失败");
            var body = GetComponent<Rigidbody>()!;
            body.Constraints = RigidbodyConstraints.None;
            body.AddImpulse(Vector3.UnitY * 1000f);
        });
    }

    public void SetPlayerAbility()
    {
        currHp += ability.MoreHp;
        hp += ability.MoreHp;
        attackvalue += ability.moreDamge;
        weapon.Transform.LocalScale = new Vector3(ability.weaponSize);
    }

    public void SetState(int state) => animator.SetInteger("State", state);

    public void SetAnimation(string name) => animator.Play(name);

    /// <summary>Changes the hit points within 0 .. hp and animates the bar, which stays in view.</summary>
    public void ChangeHp(float value)
    {
        currHp = Math.Clamp(currHp + value, 0f, hp);
        hpSprite.SetActive(true);
        var fraction = currHp / hp;
        hpSprite.Transform.Find("TmpHp")!.TweenLocalScaleX(this, fraction, 0.5f);
        hpSprite.Transform.Find("CurrHp")!.TweenLocalScaleX(this, fraction, 0.1f);
    }

    /// <summary>Records every body of the ragdoll with its collider and captured local pose.</summary>
    public void InitRagdoll()
    {
        ragdollRigidbodys.Clear();
        ragdollColliders.Clear();
        ragdollPosList.Clear();
        ragdollRotateList.Clear();
        Collect(GameObject);

        void Collect(GameObject go)
        {
            if (go.GetComponent<Rigidbody>() is { } body)
            {
                ragdollRigidbodys.Add(body);
                ragdollColliders.Add(go.GetComponent<Collider>()!);
                ragdollPosList.Add(go.Transform.LocalPosition);
                ragdollRotateList.Add(go.Transform.LocalRotation);
            }
            foreach (var child in go.Transform.Children)
            {
                if (child.GameObject.ActiveInHierarchy) Collect(child.GameObject);
            }
        }
    }

    public bool IsRagdoll => !animator.Enabled;

    /// <summary>Hands the body to physics, always from the captured pose.</summary>
    public void EnableRagdoll()
    {
        if (!animator.Enabled) return;
        if (GetComponent<Rigidbody>() is { } hips) hips.Drag = _fightDrag;
        for (var i = 0; i < ragdollRigidbodys.Count; i++)
        {
            var body = ragdollRigidbodys[i];
            if (body.GameObject.Name != "weapon")
            {
                body.IsKinematic = false;
                ragdollColliders[i].IsTrigger = false;
            }
            body.Transform.LocalPosition = ragdollPosList[i];
            body.Transform.LocalRotation = ragdollRotateList[i];
            body.Velocity = Vector3.Zero;
        }
        StartRoutine(CloseAnimator());
    }

    /// <summary>
    /// Stops the hero where it is when the fight pauses: every body of the ragdoll and the knife point lose their
    /// speed, and the hips take on drag, so that what the last swing left cannot carry the hero away.
    /// </summary>
    public void Halt()
    {
        foreach (var body in ragdollRigidbodys)
        {
            if (body.IsKinematic) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (GameManager.Instance?.knifePoint.GetComponent<Rigidbody>() is { IsKinematic: false } point) point.Velocity = Vector3.Zero;
        if (GetComponent<Rigidbody>() is { } hips) hips.Drag = HaltDrag;
    }

    /// <summary>Gives the body back to the animation controller at the end of this frame.</summary>
    public void DisableRagdoll()
    {
        if (animator.Enabled) return;
        StartRoutine(OpenAnimator());
    }

    public IEnumerator<Wait> CloseAnimator()
    {
        animator.Enabled = false;
        Transform.Parent!.SetParent(null, worldPositionStays: true);
        var r = root.Transform;
        r.Position = r.Position with { Y = 0f };
        offsetPos = Transform.Position - r.Position;
        yield return Wait.EndOfFrame;
        // From inside the end of this frame, the next end-of-frame wait ends with the next frame.
        yield return Wait.EndOfFrame;
        foreach (var body in ragdollRigidbodys) body.Velocity = Vector3.Zero;
    }

    public IEnumerator<Wait> OpenAnimator()
    {
        yield return Wait.EndOfFrame;
        animator.Enabled = true;
        var hips = Transform.Position;
        root.Transform.Position = new Vector3(hips.X, 0f, hips.Z);
        var container = Transform.Parent!;
        container.SetParent(root.Transform, worldPositionStays: true);
        // The container stayed where the fight began while physics moved the hips; line it up with the root
        // again, or the captured pose would put the hero back there on the next switch to ragdoll mode.
        container.LocalPosition = Vector3.Zero;
        container.LocalRotation = Quaternion.Identity;
    }

    public void Update()
    {
        if (Host.MainCamera is { } cam)
        {
            var bar = hpSprite.Transform;
            var toCamera = cam.Transform.Position - bar.Position;
            if (toCamera.LengthSquared() > 1e-6f) bar.Rotation = LookRotation(toCamera, -Vector3.UnitY);
        }
        if (!animator.Enabled) root.Transform.Position = Transform.Position + offsetPos;
        if (DebugMode.Enabled)
        {
            if (Input.GetKeyDown(Key.Z)) EnableRagdoll();
            else if (Input.GetKeyDown(Key.X)) DisableRagdoll();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.EnemyWeapon) || animator.Enabled || isDamge || currHp <= 0) return;
        UtilTool.Taptic(3);
        SoundManager.Instance?.Play3dSound(SoundId.HeroHit, Transform.Position);
        isDamge = true;
        ChangeHp(-1f);
        KnockAwayFrom(other);
        SetFlash(HitFlash);
        this.NewSequence()
            .AppendInterval(0.1f).AppendCallback(_flashOff)
            .AppendInterval(0.1f).AppendCallback(_flashOn)
            .AppendInterval(0.1f).AppendCallback(_flashOff)
            .AppendInterval(0.5f).AppendCallback(_endImmunity);
    }

    // The hero is hit many times a fight: the blink's callbacks and the sparks' style are made with the hero,
    // not once per hit.
    private readonly Action _flashOff;
    private readonly Action _flashOn;
    private readonly Action _endImmunity;

    private readonly ParticleStyle _hitSparks =
        FightFeel.SparkStyle([new(1f, 0.2f, 0.15f), new(1f, 0.55f, 0.3f), Color.White], 26, 11f);

    public PlayerHip()
    {
        _flashOff = () => SetFlash(color);
        _flashOn = () => SetFlash(HitFlash);
        _endImmunity = () => isDamge = false;
    }

    /// <summary>The hit is felt: the hips are thrown back from the blade, the camera jolts and red sparks fly.</summary>
    private void KnockAwayFrom(Collider blade)
    {
        float side = MathF.Sign(Transform.Position.X - blade.Transform.Position.X);
        // The hero faces +X, so a blade right on top of the hips throws it back the way it came.
        if (side == 0f) side = -1f;
        if (GetComponent<Rigidbody>() is { IsKinematic: false } body) body.Velocity = body.Velocity with { X = side * HitKnockSpeed };
        if (FightFeel.Instance is { } feel)
        {
            feel.Knock(1f);
            feel.Sparks(blade.Bounds.ClosestPoint(Transform.Position), _hitSparks);
        }
    }

    private void SetFlash(Color c)
    {
        headRender.Material!.Color = c;
        bodyRender.Material!.Color = c;
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> with the given up.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
