/*
 * Puts the physics under stress: frozen axes under heavy contact, commands given around the moment
 * a body falls asleep, fast motion against a thin wall, and values that are not finite. Most tests
 * step a PhysicsScene many times and check a limit that must hold throughout or at the end. Where
 * a test depends on timing or random directions, it measures the timing first or uses a fixed
 * seed, so that a failure can be repeated. The test that swaps the global logger sits in a class
 * of its own and puts the old logger back.
 */
using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Microsoft.Extensions.Logging;

namespace Edgewise.Engine.Tests.Physics;

public sealed class HardeningTests
{
    /// <summary>
    /// Mixes position and rotation locks, because a free axis can pass motion on to a frozen one
    /// through a contact.
    /// </summary>
    public static TheoryData<RigidbodyConstraints> FrozenSets => new()
    {
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
        RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY,
    };

    [Theory]
    [MemberData(nameof(FrozenSets))]
    public void Frozen_axes_hold_under_knocks_and_contacts(RigidbodyConstraints frozen)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var hips = s.Box("Hips", new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.3f, 0.3f), mass: 10f);
        // The tilt turns the body's own axes away from the world's, so the locks are tested on a
        // body that is not lined up with them.
        hips.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        s.Step();
        hips.Constraints = frozen;
        // Taken after the constraints are set and before anything hits, so this is the pose the
        // frozen axes have to keep.
        var startPos = hips.Transform.Position;
        var startRot = hips.Transform.Rotation;
        // Balls thrown at it from every side, and an off-centre knock.
        for (var i = 0; i < 8; i++)
        {
            // Spaces the balls 45 degrees apart on a circle of radius 2, each flying at 12 towards
            // the middle. For i = 2 the ball starts at Z = 2 and moves along -Z.
            var a = i * MathF.PI / 4f;
            var ball = s.Ball($"B{i}", new Vector3(MathF.Cos(a) * 2f, 1.2f, MathF.Sin(a) * 2f), radius: 0.15f, mass: 3f);
            ball.Velocity = -new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 12f;
        }
        hips.AddImpulse(new Vector3(20f, 30f, -20f));
        var maxSpeed = 0f;
        for (var i = 0; i < 150; i++)
        {
            s.Step();
            // Holding a lock must not feed energy into the body, so the peak speed is tracked over
            // the whole run and not just at the end.
            maxSpeed = MathF.Max(maxSpeed, hips.Velocity.Length());
        }
        var pos = hips.Transform.Position;
        var rot = hips.Transform.Rotation;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) Assert.Equal(startPos.X, pos.X, 3);
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(startPos.Y, pos.Y, 3);
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) Assert.Equal(startPos.Z, pos.Z, 3);
        // The turn from the start pose to the final one. Its vector part is the axis times the
        // sine of half the angle, so for a small turn the limit of 2e-3 allows about 0.004 radians
        // on a frozen axis.
        var delta = rot * Quaternion.Inverse(startRot);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) Assert.InRange(MathF.Abs(axis.X), 0f, 2e-3f);
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) Assert.InRange(MathF.Abs(axis.Y), 0f, 2e-3f);
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) Assert.InRange(MathF.Abs(axis.Z), 0f, 2e-3f);
        Assert.InRange(maxSpeed, 0f, 30f);
    }

    /// <summary>
    /// Pairs both kinds of command with offsets from -3 to 3, giving 14 cases from three steps
    /// before falling asleep to three after.
    /// </summary>
    public static TheoryData<string, int> SleepCommands()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "impulse", "velocity" })
        {
            for (var offset = -3; offset <= 3; offset++) data.Add(kind, offset);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SleepCommands))]
    public void A_command_given_as_a_body_falls_asleep_takes_effect(string kind, int offset)
    {
        // First find the step in which a resting crate falls asleep, then give the command around it.
        var sleepStep = StepsUntilSleep();
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
        // Stops just before step sleepStep + offset. At offset 0 the command comes right before
        // the step in which the crate would fall asleep, and at 1 it meets a crate already
        // sleeping.
        s.Step(sleepStep + offset - 1);
        if (kind == "impulse") crate.AddImpulse(new Vector3(0f, 4f, 0f));
        else crate.Velocity = new Vector3(0f, 4f, 0f);
        s.Step(10);
        // A lost command leaves the crate resting at 0.25. An upward speed of 4 lifts it to about
        // 0.83 in ten steps, so 0.6 separates the two clearly.
        Assert.True(crate.Transform.Position.Y > 0.6f, $"{kind} at sleep {offset:+0;-0;0}: crate at {crate.Transform.Position.Y}");
    }

    /// <summary>
    /// Counts from 1, so the result is the number of the step after which the crate first sleeps.
    /// The floor and crate must stay the same as in the test that uses it, or the measured step no
    /// longer applies. It gives up after 999 steps instead of looping forever.
    /// </summary>
    private static int StepsUntilSleep()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
        for (var i = 1; i < 1000; i++)
        {
            s.Step();
            if (crate.IsSleeping) return i;
        }
        throw new InvalidOperationException("never slept");
    }

    [Fact]
    public void A_knife_point_steered_at_70_into_a_thin_wall_never_passes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        const float wallX = 3f;
        // Shifted by half its thickness so that the near face lies exactly at wallX.
        s.StaticBox("Wall", new Vector3(wallX + 0.25f, 2.5f, 0f), new Vector3(0.5f, 40f, 40f));
        var knife = s.Ball("KnifePoint", new Vector3(0f, 2f, 0f), radius: 0.06f);
        // At speed 70 the ball covers 1.4 units per step, nearly three times the wall's thickness,
        // so checking end positions alone could miss the wall entirely.
        knife.ContinuousCollision = true;
        knife.UseGravity = false;
        // A fixed seed gives the same directions on every run.
        var steering = new Edgewise.Engine.Physics.Reference.SplitMix(11);
        var passed = 0;
        var maxX = float.MinValue;
        for (var i = 0; i < 2000; i++)
        {
            // Mostly into the wall, at angles from head-on to glancing, as a finger scribbles.
            var a = steering.Range(-1.3f, 1.3f);
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // These two lines turn the knife back towards the middle heights, so it neither
            // scrapes along the floor nor climbs away from the start area.
            if (knife.Transform.Position.Y < 0.5f) dir.Y = MathF.Abs(dir.Y);
            if (knife.Transform.Position.Y > 4.5f) dir.Y = -MathF.Abs(dir.Y);
            if (i % 10 == 9) dir = -dir; // pull back now and then, and come in again from a distance
            // Overwrites the velocity before every step, so whatever the last contact took away is
            // given back and the wall is pressed again and again.
            knife.Velocity = dir * 70f;
            s.Step();
            var x = knife.Transform.Position.X;
            maxX = MathF.Max(maxX, x);
            if (x > wallX) passed++;
        }
        Assert.Equal(0, passed);
        // Guards against an empty pass: a knife that never came near the wall would also never get
        // through it.
        Assert.True(maxX > wallX - 0.2f, $"the knife never reached the wall (max x {maxX})");
    }
}

/// <summary>
/// Replaces the static Log.Logger, so it is kept from running alongside other classes in the same
/// collection, whose messages could change the count.
/// </summary>
[Collection("Serial")]
public sealed class NonFiniteTests
{
    [Fact]
    public void Non_finite_velocity_impulse_and_position_are_refused_with_a_warning()
    {
        var log = new MemoryLogger();
        var previous = Log.Logger;
        Log.Logger = log;
        try
        {
            using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
            var rb = s.Ball("Ball", new Vector3(1f, 2f, 3f));
            rb.Velocity = new Vector3(1f, 0f, 0f);
            s.Step();
            var zero = Vector3.Zero;
            // Normalizing a zero vector divides zero by zero and gives NaN, an easy way for game
            // code to produce such a velocity.
            rb.Velocity = Vector3.Normalize(zero) * 70f;
            rb.AddImpulse(new Vector3(float.NaN, 0f, 0f));
            rb.AngularVelocity = new Vector3(float.PositiveInfinity, 0f, 0f);
            rb.Transform.Position = new Vector3(float.NaN, 0f, 0f);
            s.Step();
            var p = rb.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
            // The refused values must leave the earlier velocity of 1 in force, not reset it to
            // zero.
            Assert.Equal(1f, rb.Velocity.X, 3);
            // One warning each for velocity, impulse, angular velocity and position, so none is
            // dropped silently or reported twice.
            Assert.Equal(4, log.Messages(LogLevel.Warning).Count());
        }
        finally
        {
            // Runs even when an assertion throws, so a failure here does not leave later tests
            // writing to this logger.
            Log.Logger = previous;
        }
    }
}
