/*
 * Checks which host counts as ambient while hooks run, scopes nest and hosts are disposed, and
 * that single-instance slots are kept per host. Each test body runs through OnFreshThread, because
 * the ambient host left on a shared test thread could otherwise decide the outcome. Enter makes a
 * host ambient until its scope is disposed, and a host also becomes ambient for the time it runs
 * its own hooks.
 */
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Scene;

public sealed class AmbientHostTests
{
    /// <summary>Notes the ambient host in each hook it gets.</summary>
    private sealed class Witness : Component, IFrameUpdate, IPhysicsStep
    {
        public List<GameHost?> Seen { get; } = new();

        protected internal override void OnCreate() => Seen.Add(GameHost.Ambient);

        public void Update() => Seen.Add(GameHost.Ambient);

        public void FixedUpdate() => Seen.Add(GameHost.Ambient);

        protected internal override void OnDestroy() => Seen.Add(GameHost.Ambient);
    }

    private sealed class Marker : Component;

    /// <summary>Runs <paramref name="body"/> on a thread of its own, where no earlier test left a host behind.</summary>
    private static void OnFreshThread(Action body)
    {
        // An exception that escapes a thread's body would end the test process, so it is carried
        // over to the calling thread. Join comes before the read, which makes the value complete
        // and visible there.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    [Fact]
    public void A_host_is_ambient_only_while_it_runs_code_and_hands_the_one_before_back() => OnFreshThread(() =>
    {
        var main = new GameHost();
        var spot = new GameHost();
        // Made, but running nothing: no host is ambient, so nothing reaches one by accident.
        Assert.Null(GameHost.Ambient);
        // Created with no scope open, so the hook sees spot only because the host enters itself to
        // run it.
        var witness = GameObject.Create(spot, "witness").AddComponent<Witness>();
        using (main.Enter())
        {
            // 0.05 s is longer than a 0.02 s physics step, so both FixedUpdate and Update run
            // inside main's scope.
            spot.Frame(0.05f);
            Assert.Same(main, GameHost.Ambient);
            spot.Scenes.Register("next", _ => { });
            // Replaces the scene holding the witness, which brings on its OnDestroy hook.
            spot.Scenes.LoadScene("next");
            Assert.Same(main, GameHost.Ambient);
            main.Dispose();
            // A disposed host is never ambient, even inside its own scope.
            Assert.Null(GameHost.Ambient);
        }
        Assert.Null(GameHost.Ambient);
        // One call each of create, fixed update, update and destroy makes at least 4. Without
        // this, the check on all entries would pass on an empty list.
        Assert.True(witness.Seen.Count >= 4, $"only {witness.Seen.Count} hooks ran");
        Assert.All(witness.Seen, seen => Assert.Same(spot, seen));
        spot.Dispose();
    });

    [Fact]
    public void Scopes_ended_out_of_turn_leave_the_later_host_alone() => OnFreshThread(() =>
    {
        var first = new GameHost();
        var second = new GameHost();
        var a = first.Enter();
        var b = second.Enter();
        // Ends the outer scope while the inner one is still current, which must leave second in
        // place.
        a.Dispose();
        Assert.Same(second, GameHost.Ambient);
        b.Dispose();
        // Ending b puts back the host that was ambient when b was entered, even though a has
        // already ended. Disposing first is what clears it.
        Assert.Same(first, GameHost.Ambient);
        first.Dispose();
        Assert.Null(GameHost.Ambient);
        second.Dispose();
    });

    [Fact]
    public void Each_host_has_its_own_single_instance_slot() => OnFreshThread(() =>
    {
        var slot = new InstanceSlot<Marker>();
        using var one = new GameHost();
        using var two = new GameHost();
        var mine = GameObject.Create(one, "one").AddComponent<Marker>();
        var theirs = GameObject.Create(two, "two").AddComponent<Marker>();

        Assert.True(slot.TryRegister(mine));
        Assert.True(slot.TryRegister(theirs));
        // The host's slot is already held by mine, so a second instance is refused and the first
        // stays.
        Assert.False(slot.TryRegister(GameObject.Create(one, "again").AddComponent<Marker>()));
        Assert.Same(mine, slot.Get(one));
        Assert.Same(theirs, slot.Get(two));
        // Value answers for the ambient host, so it needs an open scope and is null outside one.
        using (two.Enter()) Assert.Same(theirs, slot.Value);
        Assert.Null(slot.Value);

        slot.Release(theirs);
        Assert.Null(slot.Get(two));
        Assert.Same(mine, slot.Get(one));
        mine.GameObject.Destroy();
        // Runs a frame so that the destruction is carried through before the slot is read.
        one.Frame(0.02f);
        // A destroyed instance (a scene reload) counts as empty.
        Assert.Null(slot.Get(one));
    });
}
