using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Combat.Props;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat.Enemies;

/// <summary>
/// A boss: an enemy in two-part armour that breaks off as its hit points fall (<see cref="hap"/> at 80 %,
/// <see cref="kuijia"/> at 40 %), that flashes only its body and drops 30 coins. Its own set-up, hit, coin
/// routine and frame work take the place of the enemy's.
/// </summary>
public sealed class Boss : Enemy, IFrameUpdate
{
    /// <summary>Coins a boss drops before the money bonus.</summary>
    public new const int CoinCount = 30;

    public Transform kuijia = null!;
    public Transform hap = null!;
    public Transform[] hapBrokenList = [];
    public Transform[] kuijiaBrokenList = [];

    /// <summary>Which armour parts have broken, in order; for the screen and the tests.</summary>
    public bool HapBroken { get; private set; }

    public bool KuijiaBroken { get; private set; }

    protected override void OnStart()
    {
        hp = totalHp;
        PickKnifePath();
        color = bodyRender.Material!.Color;
        rg = GetComponent<Rigidbody>()!;
        StartLunging();
        WatchOnce(() => hp <= totalHp * 0.8f && knifePoint.canAttack, () =>
        {
            HapBroken = true;
            Break(hap, hapBrokenList);
        });
        WatchOnce(() => hp <= totalHp * 0.4f && knifePoint.canAttack, () =>
        {
            KuijiaBroken = true;
            Break(kuijia, kuijiaBrokenList);
        });
        WatchOnce(() => hp <= 0f && knifePoint.canAttack, () => Die(IeCreatCoin()));
    }

    /// <summary>Takes a hit; only the body flashes, and the lethal hit neither flashes nor heals.</summary>
    public new void Damge(float damgeValue)
    {
        if (!TakeHit(damgeValue)) return;
        bodyRender.Material!.Color = Color.White;
        this.NewSequence()
            .AppendInterval(0.2f)
            .AppendCallback(_endFlash)
            .AppendInterval(0.2f)
            .AppendCallback(EndImmunity);
    }

    private readonly Action _endFlash;

    public Boss() => _endFlash = () => bodyRender.Material!.Color = color;

    /// <summary>The coin routine: thirty coins plus the hero's money bonus, one every 0.04 s.</summary>
    public new IEnumerator<Wait> IeCreatCoin() => SpillCoins(CoinCount);

    public new void Update()
    {
        FaceBarToCamera();
        ShowThreat();
        Unstick();
        if (DebugMode.Enabled && Input.GetKeyDown(Key.M))
        {
            foreach (var piece in kuijia.Children) Throw(piece);
            foreach (var piece in hap.Children) Throw(piece);
        }
    }

    private void Break(Transform part, Transform[] fragments)
    {
        part.GameObject.GetComponent<MeshRenderer>()!.Enabled = false;
        SoundManager.Instance?.Play3dSound(SoundId.ArmourBreak, part.Position);
        foreach (var fragment in fragments)
        {
            var body = fragment.GameObject.GetComponent<Rigidbody>() ?? fragment.GameObject.AddComponent<Rigidbody>();
            if (fragment.GameObject.GetComponent<PlaneKeeper>() is null) fragment.GameObject.AddComponent<PlaneKeeper>();
            fragment.GameObject.SetActive(true);
            body.AddImpulse(new Vector3(Random.Range(-15, 14), 30f, Random.Range(-15, 14)));
        }
    }

    /// <summary>
    /// The debug throw of one armour piece. The pieces double as the break fragments, which get their bodies
    /// only when they break, so a piece that has none yet is given one here rather than failing.
    /// </summary>
    private void Throw(Transform piece)
    {
        var body = piece.GameObject.GetComponent<Rigidbody>() ?? piece.GameObject.AddComponent<Rigidbody>();
        piece.GameObject.SetActive(true);
        body.IsKinematic = false;
        body.AddImpulse(new Vector3(Random.Range(-15, 14), 30f, Random.Range(-15, 14)));
    }
}
