/*
 * Checks when trigger contacts are reported, to whom and how often. Each test puts a Recorder on
 * the trigger, on the body that meets it or on both, steps the scene and reads the Entered lists.
 * The cases cover bodies that fall through, sweeps that jump across a target within one step,
 * sleeping bodies, pairs that are kept apart by layer or figure, and colliders switched off and
 * on.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Keeps every call in order and drops no duplicates, so a contact wrongly begun twice shows up
    /// as a second entry.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        public List<Collider> Entered { get; } = new();

        public void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    [Fact]
    public void A_contact_begins_once_on_both_sides_and_gives_no_response()
    {
        using var s = new PhysicsScene();
        var zone = s.StaticBox("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = s.Ball("Ball", new Vector3(0f, 4f, 0f));
        // Drag would take something off the speed in each step, and the check for a constant gain
        // of 9.81 * 0.02 = 0.1962 would fail.
        ball.Drag = 0f;
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        var speeds = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            s.Step();
            // Negated so that falling counts as a positive, growing speed.
            speeds.Add(-ball.Velocity.Y);
        }
        // In 60 steps, 1.2 s, the ball falls about 7 units, from y = 4 right through the zone
        // between 1.5 and 2.5. One entry therefore covers touching it, being inside and leaving.
        Assert.Single(zoneRec.Entered);
        Assert.Same(ball.GetComponent<SphereCollider>(), zoneRec.Entered[0]);
        Assert.Single(ballRec.Entered);
        Assert.Same(zone.GetComponent<BoxCollider>(), ballRec.Entered[0]);
        // Free fall all the way through: the speed grows by g dt in every step.
        for (var i = 1; i < speeds.Count; i++) Assert.Equal(9.81f * 0.02f, speeds[i] - speeds[i - 1], 3);
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_trigger_swept_through_a_fixed_or_kinematic_box_reports_it(bool targetKinematic)
    {
        using var s = new PhysicsScene();
        // Both forms have the same size and place. They differ only in whether the target has a
        // Rigidbody.
        var target = targetKinematic
            ? s.Box("Target", new Vector3(0f, 1f, 0f), new Vector3(0.3f), kinematic: true).GameObject
            : s.StaticBox("Target", new Vector3(0f, 1f, 0f), new Vector3(0.3f));
        var targetRec = target.AddComponent<Recorder>();
        var knife = s.Box("Knife", new Vector3(-3f, 1f, 0f), new Vector3(0.6f, 0.05f, 0.05f), kinematic: true, trigger: true);
        var knifeRec = knife.GameObject.AddComponent<Recorder>();
        // Puts the knife into the world at its starting place, which gives the sweep a pose to
        // start from.
        s.Step();
        // 3 units in one step: the knife is never inside the box at the end of a step.
        knife.Transform.Position = new Vector3(3f, 1f, 0f);
        s.Step();
        // The way back crosses the box again and must count as a new contact, as the first one
        // ended when the knife came out on the far side.
        knife.Transform.Position = new Vector3(-3f, 1f, 0f);
        s.Step(2);
        // One entry for each crossing. The extra step after the second one would show a contact
        // reported late or twice.
        Assert.Equal(2, knifeRec.Entered.Count);
        Assert.Equal(2, targetRec.Entered.Count);
        Assert.All(targetRec.Entered, c => Assert.Same(knife.GetComponent<BoxCollider>(), c));
    }

    [Fact]
    public void A_knife_child_of_a_swinging_hand_finds_a_box_it_swings_through()
    {
        // Without gravity the hand stays where it is and only spins, so the knife's path depends
        // on the angle alone.
        using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
        var player = GameObject.Create(s.Host, "Player");
        // Hand and knife belong to one figure and so don't meet each other, which leaves the prop
        // as the one thing to record.
        player.AddComponent<PhysicsFigure>();
        var hand = s.Ball("Hand", new Vector3(0f, 1f, 0f), radius: 0.1f, parent: player.Transform);
        hand.AngularDrag = 0f;
        var knifeGo = GameObject.Create(s.Host, "weapon", hand.Transform);
        knifeGo.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        // The box reaches from 0.2 to 1.0 from the hand's centre, so the prop, 0.8 above the hand,
        // is within its sweep.
        knifeGo.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.04f, 0.04f);
        knifeGo.GetComponent<BoxCollider>()!.IsTrigger = true;
        knifeGo.AddComponent<Rigidbody>().IsKinematic = true;
        var rec = knifeGo.AddComponent<Recorder>();
        // Small box the knife's tip sweeps past between two steps (about 70 degrees per step).
        s.StaticBox("Prop", new Vector3(0f, 1.8f, 0f), new Vector3(0.1f));
        s.Step();
        hand.AngularVelocity = new Vector3(0f, 0f, 60f);
        // 60 rad/s over 0.02 s is 1.2 rad, about 69 degrees. The knife starts along +X and stands
        // near 69 and then 138 degrees, so the prop at 90 is passed between the two and touched at
        // neither.
        s.Step(2);
        Assert.Single(rec.Entered);
        Assert.Equal("Prop", rec.Entered[0].Name);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_not_a_new_contact_when_it_wakes()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var rec = zone.AddComponent<Recorder>();
        var crate = s.Box("Crate", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f));
        // StepUntil tells whether the crate fell asleep within 500 steps. Without that the rest of
        // the test would not be about waking.
        Assert.True(s.Headless.StepUntil(() => crate.IsSleeping, 500), "the crate never fell asleep");
        s.Step(20);
        // Half a unit per second on a mass of 1 moves the crate by 0.3 at most in the 30 steps, so
        // it can't leave the zone, which reaches 1.5 to each side, and enter it again.
        crate.AddImpulse(new Vector3(0.5f, 0f, 0f));
        s.Step(30);
        Assert.False(crate.IsSleeping && crate.Transform.Position.X < 0.01f, "the impulse did nothing");
        // The one entry dates from the crate's first touch. Neither falling asleep nor waking up
        // adds another.
        Assert.Single(rec.Entered);
    }

    [Fact]
    public void Layers_kept_apart_and_bodies_of_one_figure_neither_collide_nor_meet_triggers()
    {
        using var s = new PhysicsScene();
        s.World.Layers.IgnoreCollision(3, 4);
        var zone = s.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 0.5f, 4f), trigger: true);
        zone.Layer = 3;
        var rec = zone.AddComponent<Recorder>();
        var floor = s.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        floor.Layer = 3;
        var ghost = s.Ball("Ghost", new Vector3(0f, 2f, 0f));
        ghost.GameObject.Layer = 4;
        // The counterpart to the ghost: on layer 3 itself it still meets the zone and lands on the
        // floor, resting at its radius of 0.25. This shows that only the pair 3 and 4 is kept
        // apart.
        var solid = s.Ball("Solid", new Vector3(2f, 2f, 0f));
        solid.GameObject.Layer = 3;

        var figure = GameObject.Create(s.Host, "Figure");
        figure.AddComponent<PhysicsFigure>();
        // The two balls are 0.4 apart with radii of 0.25, so they overlap from the start. If they
        // collided, the kinematic lower one would hold the upper one above 2.6, so a height below
        // 2 means that it passed through. At x = -3 both are clear of the zone.
        var upper = s.Ball("Upper", new Vector3(-3f, 3f, 0f), parent: figure.Transform);
        var lower = s.Ball("Lower", new Vector3(-3f, 2.6f, 0f), parent: figure.Transform);
        lower.IsKinematic = true;
        s.Step(100);

        Assert.True(ghost.Transform.Position.Y < -1f, "a layer-4 ball must fall through the layer-3 floor");
        Assert.InRange(solid.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(upper.Transform.Position.Y < 2f, "bodies of one figure must pass through each other");
        Assert.DoesNotContain(rec.Entered, c => c.Name == "Ghost");
        Assert.Contains(rec.Entered, c => c.Name == "Solid");
    }

    [Fact]
    public void A_collider_switched_off_leaves_the_world_at_once_and_meets_again_when_switched_on()
    {
        using var s = new PhysicsScene();
        var wall = s.StaticBox("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 4f, 4f));
        var zone = s.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(1f), trigger: true);
        var rec = zone.AddComponent<Recorder>();
        var ray = new Edgewise.Engine.Cameras.Ray(new Vector3(-5f, 1f, 0f), Vector3.UnitX);
        s.Step();
        // The zone's face at x = -0.5 comes before the wall's at -0.25, so triggers have to be
        // left out for the ray to report the wall.
        Assert.True(s.World.Raycast(ray, out var hit, hitTriggers: false));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Single(rec.Entered);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        // Cast without a step in between, so switching the collider off must take it out of the
        // queries immediately.
        Assert.False(s.World.Raycast(ray, out _, hitTriggers: false));
        // A step with the wall gone ends the contact, so that switching it on again begins a
        // second one.
        s.Step();
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        s.Step();
        Assert.Equal(2, rec.Entered.Count);
    }
}
