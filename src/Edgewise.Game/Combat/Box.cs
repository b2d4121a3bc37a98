using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Combat.Props;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat;

/// <summary>
/// A treasure box: the knife opens it while the finger is on the pad; the lid flips, the locks fly off and
/// 30 to 39 coins burst out. The box leaves its stage's enemy root a second after its last coin.
/// </summary>
public sealed class Box : Component, ITriggerHandler, IPhysicsStep
{
    /// <summary>How near the blade must come to the chest's box, in world units, to count as touching it.</summary>
    public const float TouchMargin = 0.25f;

    public Transform axis = null!;
    public ObjectTemplate coinPrefab = null!;
    public Transform lock1 = null!;
    public Transform lock2 = null!;
    public Transform point = null!;
    public GameObject? dropPs;

    /// <summary>True once the lid has been opened.</summary>
    public bool Opened { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerKnife>() is null) return;
        if (GameManager.Instance is not { isDown: true }) return;
        OpenBox();
    }

    /// <summary>
    /// A contact counts only when it begins, and a blade that was already in the chest when the finger went down
    /// (the hero standing on it or pressed against it) begins none: so a closed chest also opens to a blade that
    /// simply touches it while the finger is down.
    /// </summary>
    public void FixedUpdate()
    {
        if (Opened || GameManager.Instance is not { isDown: true } game) return;
        if (game.player.GetComponent<PlayerHip>()?.weapon is not { } blade) return;
        if (GetComponent<Collider>() is not { Enabled: true } own || blade.GetComponent<BoxCollider>() is not { } edge) return;
        var b = own.Bounds;
        var reach = new Bounds(b.Min - new Vector3(TouchMargin), b.Max + new Vector3(TouchMargin));
        var half = edge.Size.Y / 2f;
        for (var i = 0; i <= 4; i++)
        {
            var along = edge.Center + new Vector3(0f, -half + i * half / 2f, 0f);
            if (!reach.Contains(blade.Transform.TransformPoint(along))) continue;
            OpenBox();
            return;
        }
    }

    /// <summary>A burst plays its coin-drop sound again after this many coins, so a long burst keeps clinking without a roar.</summary>
    public const int CoinDropEvery = 10;

    public void OpenBox()
    {
        Opened = true;
        SoundManager.Instance?.Play3dSound(SoundId.BoxLid, Transform.Position);
        axis.TweenLocalRotation(this, new Vector3(120f, 0f, 0f), 0.2f).SetEase(Ease.OutBack);
        var body1 = lock1.GameObject.GetComponent<Rigidbody>()!;
        var body2 = lock2.GameObject.GetComponent<Rigidbody>()!;
        body1.IsKinematic = false;
        body2.IsKinematic = false;
        body1.AddImpulse(LockImpulse());
        body2.AddImpulse(LockImpulse());
        // The locks fly off sideways to the fight: keep them from sailing over the pad or out of the world.
        foreach (var l in new[] { lock1, lock2 })
        {
            if (l.GameObject.GetComponent<PlaneKeeper>() is null) l.GameObject.AddComponent<PlaneKeeper>();
        }
        StartRoutine(IeCreatCoin());
    }

    private Vector3 LockImpulse()
    {
        var a = Random.Range(20, 49);
        var b = Random.Range(-50, 49);
        return new Vector3(0f, a, b);
    }

    /// <summary>Starts a burst of coins without touching the lid or the locks.</summary>
    public void CreateCoin() => StartRoutine(IeCreatCoin());

    public IEnumerator<Wait> IeCreatCoin()
    {
        var n = 0;
        while (n < Random.Range(30, 39))
        {
            var x = Random.Range(0, 359);
            var y = Random.Range(0, 359);
            var z = Random.Range(0, 359);
            if (n % CoinDropEvery == 0) SoundManager.Instance?.Play3dSound(SoundId.MoneyDrop, point.Position);
            var coin = coinPrefab.Instantiate(Host, point.Position, MathUtil.FromEulerDegrees(x, y, z));
            coin.Transform.SetParent(Transform, worldPositionStays: true);
            var dx = Random.Range(-15, 14);
            var dz = Random.Range(-15, 14);
            coin.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(dx, 30f, dz));
            yield return Wait.ForSeconds(0.04f);
            n++;
        }
        yield return Wait.ForSeconds(1f);
        Transform.SetParent(null, worldPositionStays: true);
    }
}
