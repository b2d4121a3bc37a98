/*
 * Exercises the object pool, which keeps instances per key, hands out inactive ones again and
 * makes a new one only when none is free. Collecting switches an instance off, which is what marks
 * it as free. Log lines count the instances made, so the tests read them to tell a new object from
 * a reused one. The test framework builds this class anew for each test, so host, pool and
 * numbering start fresh.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

public sealed class ObjectPoolTests : IDisposable
{
    private const string Made = "实例化物体数量：";
    private readonly GameTestHost _run = new();
    private readonly ObjectTemplate _coin = new("Coin", host => GameObject.Create(host, "Coin"));

    /// <summary>
    /// Reads the singleton each time, so the pool is created in this test's host on first use.
    /// </summary>
    private ObjectPool Pool => ObjectPool.Instance;

    private GameObject Take(string key, Vector3 at = default, Transform? parent = null) =>
        Pool.CreateObject(key, _coin, at, Quaternion.Identity, parent);

    [Fact]
    public void Two_requests_without_a_collect_make_two_instances_and_log_0_then_1()
    {
        var a = Take("coin");
        var b = Take("coin");

        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // The number is the count before the new instance is added, so the first line ends in 0.
        Assert.Equal([Made + "0", Made + "1"], _run.InfoLines);
        Assert.Equal([a, b], Pool.cache["coin"]);
    }

    [Fact]
    public void A_collected_instance_is_handed_out_again_at_the_new_place_without_a_log_line()
    {
        // The parent stands at x = 100 to tell world from local placement. Reuse must give world x
        // = -4 although the instance stays under that parent, which makes its local x -104.
        var parent = GameObject.Create(_run.Host, "Parent", new Vector3(100, 0, 0));
        var a = Take("coin", new Vector3(1, 2, 3), parent.Transform);
        Pool.CollectObject(a);
        Assert.False(a.ActiveSelf);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var again = Pool.CreateObject("coin", _coin, new Vector3(-4, 5, 6), turn, null);

        Assert.Same(a, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(-4, 5, 6), again.Transform.Position);
        Assert.True(Quaternion.Dot(turn, again.Transform.Rotation) > 0.9999f);
        Assert.Same(parent.Transform, again.Transform.Parent); // a reused instance keeps its parent
        Assert.Equal([Made + "0"], _run.InfoLines);
    }

    [Fact]
    public void The_first_free_instance_in_order_is_reused()
    {
        var a = Take("coin");
        var b = Take("coin");
        var c = Take("coin");
        // Collected in the order c, b but handed out as b, c: the search follows the order of
        // creation, not of return.
        Pool.CollectObject(c);
        Pool.CollectObject(b);

        Assert.Same(b, Take("coin"));
        Assert.Same(c, Take("coin"));
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void An_instance_is_never_handed_out_under_another_key()
    {
        var a = Take("left");
        Pool.CollectObject(a);

        var b = Take("right");

        Assert.NotSame(a, b);
        Assert.False(a.ActiveSelf);
        // Both keys use the same template, yet the number runs on from 0 to 1, so the count
        // belongs to the pool and not to the key.
        Assert.Equal([Made + "0", Made + "1"], _run.InfoLines);
    }

    [Fact]
    public void Clear_destroys_the_keys_instances_and_numbering_goes_on_from_the_pools_total()
    {
        var a = Take("coin");
        var b = Take("coin");
        var other = Take("gem");
        Pool.CollectObject(b);

        // Clearing destroys a, which is still in use, as well as the collected b. A key that was
        // not used is accepted without an error.
        Pool.Clear("coin");
        Pool.Clear("never-used");

        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.False(Pool.cache.ContainsKey("coin"));
        var fresh = Take("coin");
        Assert.NotSame(b, fresh);
        // Three were made before the clear, so the next is number 3 even though its key is empty
        // again.
        Assert.Equal([Made + "0", Made + "1", Made + "2", Made + "3"], _run.InfoLines);

        // Destroyed objects are marked at once, but their absence from the scene's roots is
        // checked only after a frame has run.
        _run.Headless.Step();
        Assert.DoesNotContain(a, _run.Host.Scenes.ActiveScene.Roots);
        Assert.DoesNotContain(b, _run.Host.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void ClearAll_empties_every_key()
    {
        var a = Take("coin");
        var g = Take("gem");
        Pool.ClearAll();

        Assert.Empty(Pool.cache);
        Assert.True(a.IsDestroyed && g.IsDestroyed);
    }

    [Fact]
    public void An_instance_destroyed_elsewhere_is_not_handed_out_again()
    {
        var a = Take("coin");
        Pool.CollectObject(a);
        // The instance is inactive and so looks free; the pool must also notice that it is
        // destroyed.
        a.Destroy();

        var b = Take("coin");

        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void A_delayed_collect_switches_the_instance_off_after_the_delay()
    {
        var a = Take("coin");
        Pool.CollectObject(a, 0.5f);

        // 0.4 seconds falls short of the delay of 0.5, and 0.2 more makes 0.6, so neither check
        // sits on the exact moment.
        _run.Headless.StepSeconds(0.4f);
        Assert.True(a.ActiveSelf);
        _run.Headless.StepSeconds(0.2f);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void A_delayed_collect_ends_with_the_pools_object_and_leaves_the_instance_on()
    {
        var a = Take("coin");
        var pool = Pool;
        Pool.CollectObject(a, 0.5f);
        // The waiting runs on the pool's own object and ends with it, so the collect does not
        // happen. Callers cannot count on a delayed collect once the pool is gone.
        pool.GameObject.Destroy();
        _run.Headless.StepSeconds(1f);

        Assert.False(a.IsDestroyed);
        Assert.True(a.ActiveSelf);
    }

    public void Dispose() => _run.Dispose();
}
