/*
 * Pins down when component hooks run: on template creation, activation, stepping, destruction and
 * failure. Small private components record their own hook calls, and the tests compare those
 * records after each action on a headless host. Creation hooks wait until a template has built its
 * whole object tree, also when one template is instantiated from within another's hook. One
 * default step is 1/60 s while physics runs at 50 Hz, so the number of fixed updates differs from
 * step to step.
 */
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Scene;

[Collection("Serial")]
public sealed class LifecycleTests
{
    private sealed class Probe : Component, IFrameUpdate, IPhysicsStep
    {
        public List<string> Calls { get; } = new();
        public string? SiblingSeenOnCreate;

        protected internal override void OnCreate()
        {
            Calls.Add("create");
            // Looks for a child that the template adds after this component, so the name is found
            // only if creation waited for the whole tree.
            SiblingSeenOnCreate = GameObject.Transform.Find("Child")?.GameObject.Name;
        }

        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
        public void Update() => Calls.Add("update");
        public void FixedUpdate() => Calls.Add("fixed");
    }

    [Fact]
    public void Hooks_run_in_order_and_creation_waits_for_the_whole_template()
    {
        using var h = new HeadlessHost();
        var template = new ObjectTemplate("Thing", host =>
        {
            var root = GameObject.Create(host, "Root");
            root.AddComponent<Probe>();
            GameObject.Create(host, "Child", root.Transform);
            return root;
        });
        var go = template.Instantiate(h.Host);
        var probe = go.GetComponent<Probe>()!;
        Assert.Equal("Child", probe.SiblingSeenOnCreate);
        Assert.Equal(new[] { "create", "enable" }, probe.Calls);

        h.Step(); // 1/60 s: no physics step yet (50 Hz)
        Assert.Equal(new[] { "create", "enable", "start", "update" }, probe.Calls);
        // Two steps make 0.033 s, past the first 0.02 s physics step.
        h.Step();
        Assert.Contains("fixed", probe.Calls);

        probe.Calls.Clear();
        go.SetActive(false);
        h.Step();
        // The step after deactivation adds nothing, so neither update nor fixed update reaches an
        // inactive object.
        Assert.Equal(new[] { "disable" }, probe.Calls);

        probe.Calls.Clear();
        go.SetActive(true);
        go.Destroy();
        // Destruction shows at once in the flag and in Find; the list of hooks is compared only
        // after the next step.
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find(h.Host, "Root"));
        h.Step();
        Assert.Equal(new[] { "enable", "disable", "destroy" }, probe.Calls);
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_when_it_first_becomes_active()
    {
        using var h = new HeadlessHost();
        var go = GameObject.Create(h.Host, "Sleeper");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        h.Step();
        Assert.Empty(probe.Calls);
        go.SetActive(true);
        h.Step();
        // Only the first three calls and the last are pinned, since a fixed update may fall
        // between start and update.
        Assert.Equal(new[] { "create", "enable", "start" }, probe.Calls.Take(3));
        Assert.Equal("update", probe.Calls[^1]);
    }

    [Fact]
    public void Fixed_steps_run_at_fifty_hertz_with_a_cap_per_frame()
    {
        using var h = new HeadlessHost();
        // 60 steps of 1/60 s make one second, hence 50 physics steps.
        h.Step(60);
        Assert.Equal(50, h.Host.Time.PhysicsStepCount);
        // Ten seconds would call for 500 steps at 50 Hz; the cap limits what one frame may catch
        // up.
        h.Host.Frame(10f);
        Assert.Equal(50 + h.Host.MaxPhysicsStepsPerFrame, h.Host.Time.PhysicsStepCount);
    }

    private sealed class SiblingCheck : Component
    {
        public bool MakerHadFinished;

        /// <summary>
        /// Made is assigned only once the inner Instantiate has returned, so a value here means the
        /// Maker's hook ran to its end first.
        /// </summary>
        protected internal override void OnCreate() => MakerHadFinished = GetComponent<Maker>()!.Made is not null;
    }

    private sealed class Maker : Component
    {
        public ObjectTemplate? Template;
        public GameObject? Made;

        /// <summary>
        /// Instantiates while the outer template's creation hooks are still running, which is the
        /// nested case under test.
        /// </summary>
        protected internal override void OnCreate() => Made = Template!.Instantiate(Host);
    }

    [Fact]
    public void A_creation_hook_that_builds_more_does_not_cut_short_the_outer_build()
    {
        using var h = new HeadlessHost();
        var inner = new ObjectTemplate("Inner", host =>
        {
            var go = GameObject.Create(host, "Inner");
            go.AddComponent<Probe>();
            return go;
        });
        SiblingCheck? check = null;
        Maker? maker = null;
        new ObjectTemplate("Outer", host =>
        {
            var go = GameObject.Create(host, "Outer");
            maker = go.AddComponent<Maker>();
            // Set after AddComponent, which works because OnCreate is held back until the builder
            // returns; run any earlier, the hook would meet a null Template.
            maker.Template = inner;
            // Added after the Maker because creation hooks follow the order of adding.
            check = go.AddComponent<SiblingCheck>();
            return go;
        }).Instantiate(h.Host);
        Assert.True(check!.MakerHadFinished, "a later component of the outer template is created after the earlier one's hook returned");
        Assert.Contains("create", maker!.Made!.GetComponent<Probe>()!.Calls);
    }

    private sealed class Switch : Component
    {
        public int Enables;
        public bool ThrowOnDisable;

        protected internal override void OnEnable() => Enables++;

        protected internal override void OnDisable()
        {
            if (ThrowOnDisable) throw new InvalidOperationException("disable failed");
        }
    }

    [Fact]
    public void Switching_a_component_off_and_on_allocates_nothing_and_a_failing_hook_is_reported()
    {
        using var h = new HeadlessHost();
        // Makes the host collect hook exceptions in HookErrors instead of throwing them out of the
        // setter below.
        h.Host.RethrowHookErrors = false;
        var c = GameObject.Create(h.Host, "Switch").AddComponent<Switch>();
        h.Step();
        // One round before measuring, so that first-use allocations are not counted.
        c.Enabled = false;
        c.Enabled = true;
        // A coin leaving the physics world switches its collider and body off in the middle of a fight.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            c.Enabled = false;
            c.Enabled = true;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One enable on creation, one from the warm-up round and 100 from the loop.
        Assert.Equal(102, c.Enables);

        c.ThrowOnDisable = true;
        c.Enabled = false;
        var error = Assert.Single(h.Host.HookErrors);
        Assert.Equal("disable failed", error.Message);
        // The component ends up disabled although its hook threw, so a failing hook does not undo
        // the switch.
        Assert.False(c.Enabled);
    }
}
