using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Combat;

/// <summary>
/// A coin: thrown by physics, frozen and lifted after 0.5 s, homing on the hero from 1.5 s, and counted,
/// saved and shown once it is within 3 units. A coin still on its way when the level is left (Next pressed
/// right after a boss fell) is counted as it goes: the player saw it won.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Distance at which a coin counts as collected.</summary>
    public const float CollectDistance = 3f;

    public float speed = 40f;
    public bool isInBox;

    private bool _counted;
    private bool _flying;

    /// <summary>True once the coin has reached the hero (or was counted on its way out of the level).</summary>
    public bool Counted => _counted;

    protected override void OnStart()
    {
        _flying = true;
        var body = GetComponent<Rigidbody>()!;
        WatchOnce(() => !body.IsKinematic, () =>
        {
            body.IsKinematic = true;
            Transform.TweenLocalY(this, 3f, 0.2f);
        }, firstDelay: 0.5f);
        WatchEvery(() => DistanceToPlayer() > CollectDistance, () =>
        {
            // Moved by hand from here on and meeting nothing: out of the world's queries and sweeps, so a
            // coin costs the same however many fly home with it.
            if (body.Enabled) LeaveThePhysicsWorld(body);
            var target = GameManager.Instance!.player.Transform.Position;
            var pos = Transform.Position;
            var step = speed * Time.DeltaTime;
            var to = target - pos;
            var len = to.Length();
            Transform.Position = len <= step ? target : pos + to / len * step;
        }, firstDelay: 1.5f);
        WatchOnce(() => DistanceToPlayer() <= CollectDistance, Collect, firstDelay: 1.5f);
    }

    private void LeaveThePhysicsWorld(Rigidbody body)
    {
        var collider = GetComponent<Collider>()!;
        collider.IsTrigger = true;
        body.UseGravity = false;
        collider.Enabled = false;
        body.Enabled = false;
    }

    private float DistanceToPlayer()
    {
        var game = GameManager.Instance;
        return game is null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, game.player.Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (_counted || !_flying) return;
        _counted = true;
        // Leaving the level takes the controller down in the same unload, so the saved balance is the one to add to.
        if (GameManager.Instance is { } game)
        {
            game.coinNum += 1f;
            SaveData.SetFloat(Constants.CoinNum, game.coinNum);
        }
        else if (Host.Services.TryGet<Engine.Storage.ISaveStore>() is { } store)
        {
            store.Save(Constants.CoinNum, store.Load(Constants.CoinNum, 0f) + 1f);
        }
    }

    private void Collect()
    {
        _counted = true;
        var game = GameManager.Instance!;
        game.coinNum += 1f;
        SoundManager.Instance?.PlayCoinTick();
        SaveData.SetFloat(Constants.CoinNum, game.coinNum);
        var text = game.uiCanvas.txtCoin;
        text.Content = game.coinNum.ToString("F0", CultureInfo.InvariantCulture);
        var counter = text.Transform.Parent!;
        counter.LocalScale = Vector3.One;
        counter.TweenLocalScale(counter.GameObject, 1.1f, 0.05f).SetLoops(2, LoopType.Yoyo);
        GameObject.Destroy();
    }
}
