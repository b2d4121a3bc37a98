/*
 * Checks that an EffectPool reuses finished particle effects and makes new objects only when it
 * has none free. The tests advance a headless host past the particles' lifetime, then compare
 * object identity, the host's ObjectsMade counter and the pool's Count. One pool plays a given
 * style, the other builds its effects from a template.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Effects;

public sealed class EffectPoolTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes make all 8 particles end together at 0.1 seconds, so
    /// stepping 0.3 seconds surely finishes a burst.
    /// </summary>
    private static readonly ParticleStyle Burst = ParticleStyle.Sparks() with { BurstCount = 8, MinLifetime = 0.1f, MaxLifetime = 0.1f };

    [Fact]
    public void A_finished_burst_is_replayed_by_its_object_and_a_new_one_is_made_only_while_all_play()
    {
        using var h = new HeadlessHost();
        var pool = new EffectPool();
        var made = h.Host.ObjectsMade;
        var first = pool.Play(h.Host, new Vector3(1f, 0f, 0f), Burst);
        var second = pool.Play(h.Host, new Vector3(2f, 0f, 0f), Burst);
        Assert.NotSame(first, second);
        Assert.Equal(made + 2, h.Host.ObjectsMade);

        h.StepSeconds(0.3f);
        Assert.False(first.IsPlaying);
        Assert.False(first.GameObject.IsDestroyed);
        made = h.Host.ObjectsMade;
        var again = pool.Play(h.Host, new Vector3(5f, 1f, 0f), Burst);
        // Both effects are idle by now, so either may be chosen; the test does not fix the order.
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.Equal(made, h.Host.ObjectsMade);
        Assert.Equal(new Vector3(5f, 1f, 0f), again.Transform.Position);
        // A count of 8 rather than 16 shows that the replay starts afresh.
        Assert.Equal(8, again.ParticleCount);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void A_template_pool_replays_the_templates_effect_and_forgets_objects_destroyed_with_their_scene()
    {
        using var h = new HeadlessHost();
        var template = new ObjectTemplate("Sparks", host =>
        {
            var go = GameObject.Create(host, "Sparks");
            var fx = go.AddComponent<ParticleEffect>();
            fx.Style = Burst;
            // Both flags work against pooling: one would play the burst again on start, the other
            // would destroy the object when done. The pool has to override them.
            fx.PlayOnStart = true;
            fx.RemoveWhenDone = true;
            return go;
        });
        var pool = new EffectPool(template);
        var fx = pool.Play(h.Host, Vector3.Zero);
        // Played once, at once: not a second time by its own start, and kept when done.
        Assert.Equal(8, fx.ParticleCount);
        h.Step();
        Assert.Equal(8, fx.ParticleCount);
        h.StepSeconds(0.3f);
        Assert.False(fx.GameObject.IsDestroyed);

        fx.GameObject.Destroy();
        h.Step();
        var next = pool.Play(h.Host, Vector3.Zero);
        Assert.NotSame(fx, next);
        // The destroyed effect no longer counts, so only the replacement is left.
        Assert.Equal(1, pool.Count);

        // This template's object has no ParticleEffect, so there is nothing for the pool to play.
        var none = new ObjectTemplate("Empty", host => GameObject.Create(host, "Empty"));
        Assert.Throws<InvalidOperationException>(() => new EffectPool(none).Play(h.Host, Vector3.Zero));
    }
}
