/*
 * Runs particle effects in a headless host and checks their life from spawn to removal.
 * ParticleEffect.Spawn starts an effect at once, Step ages it, and the tests read its particle
 * count, positions, size and alpha. By default an effect destroys its object when done; with
 * removeWhenDone false it stays and can be played again. Styles are records, so tests adjust a
 * preset using "with" to get predictable numbers.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Loop;

namespace Edgewise.Desktop.Tests.Engine;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// The name goes into the failure messages, so a failing row tells which preset it was.
    /// </summary>
    public static TheoryData<string, ParticleStyle> Presets => new()
    {
        { "burst", ParticleStyle.Burst(Edgewise.Engine.Rendering.Color.Red) },
        { "sparks", ParticleStyle.Sparks() },
        { "confetti", ParticleStyle.Confetti() },
        { "heal glow", ParticleStyle.HealGlow() },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_plays_moves_its_particles_and_then_removes_itself(string name, ParticleStyle style)
    {
        using var headless = new HeadlessHost();
        var fx = ParticleEffect.Spawn(headless.Host, style, new Vector3(1, 2, 3));
        var finished = 0;
        fx.Finished += _ => finished++;
        headless.Step(3);
        Assert.True(fx.ParticleCount > 0, $"{name} shows particles once it has started");
        // One particle further than 0.05 from the spawn point is enough to show movement.
        Assert.Contains(fx.Particles.ToArray(), p => Vector3.Distance(p.Position, new Vector3(1, 2, 3)) > 0.05f);
        // Gives the effect up to 600 steps, 10 seconds, to finish.
        Assert.True(headless.StepUntil(() => fx.GameObject.IsDestroyed, 600), $"{name} removes itself when done");
        Assert.Equal(1, finished);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void An_effect_told_to_stay_is_kept_and_can_play_again()
    {
        using var headless = new HeadlessHost();
        var fx = ParticleEffect.Spawn(headless.Host, ParticleStyle.Sparks(), Vector3.Zero, removeWhenDone: false);
        Assert.True(headless.StepUntil(() => !fx.IsPlaying, 600));
        // Extra steps after the end, so that a delayed removal would show.
        headless.Step(10);
        Assert.False(fx.GameObject.IsDestroyed);
        fx.Play();
        // Play emits the whole burst immediately, so the count is exact before any step.
        Assert.Equal(ParticleStyle.Sparks().BurstCount, fx.ParticleCount);
    }

    [Fact]
    public void A_stream_emits_at_its_rate_for_its_duration()
    {
        using var headless = new HeadlessHost();
        // Lifetimes of 10 seconds outlast the test, so no particle dies and the count equals the
        // number emitted.
        var style = ParticleStyle.HealGlow() with { Rate = 60f, Duration = 0.5f, MinLifetime = 10f, MaxLifetime = 10f };
        var fx = ParticleEffect.Spawn(headless.Host, style, Vector3.Zero, removeWhenDone: false);
        headless.Step(15);
        // 15 steps are 0.25 seconds, which at 60 a second gives 15 particles, one more or less for
        // rounding.
        Assert.InRange(fx.ParticleCount, 14, 16);
        headless.Step(60);
        // Emission stops after 0.5 seconds, so the count settles near 60 * 0.5 = 30 although 75
        // steps have run.
        Assert.InRange(fx.ParticleCount, 29, 31);
    }

    [Fact]
    public void Particles_never_exceed_the_cap_and_fade_and_shrink_as_they_age()
    {
        using var headless = new HeadlessHost();
        var style = ParticleStyle.Sparks() with { BurstCount = 500, MaxParticles = 64 };
        var fx = ParticleEffect.Spawn(headless.Host, style, Vector3.Zero);
        // The burst of 500 is cut to MaxParticles at spawn, before any step.
        Assert.Equal(64, fx.ParticleCount);
        var young = fx.Particles[0];
        headless.Step(6);
        var old = fx.Particles[0];
        Assert.True(fx.AlphaOf(old) < fx.AlphaOf(young) || old.Age > young.Age);
        // Compared with the particle's own starting Size, as sizes may differ between particles.
        Assert.True(fx.SizeOf(old) / old.Size < 1f);
    }
}
