/*
 * Steers the hero for a minute with abrupt random turns on the pad and samples how far each
 * joint's two anchors drift apart. The seed is fixed, the 99th percentile of the gaps is what
 * passes or fails, and the single worst gap is only reported.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit.Abstractions;

namespace Edgewise.Game.Tests.Fight;

/// <summary>The hero's ragdoll stays in one piece however wildly the player draws.</summary>
public sealed class RagdollHoldsTests(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Soak")]
    public void A_minute_of_frantic_drawing_never_pulls_the_hero_apart()
    {
        using var scene = new FightScene(seed: 11);
        scene.StepSeconds(0.6f);
        var centre = scene.PadCentre;
        scene.Headless.Input.Press(centre);
        scene.Step();
        var joints = scene.Game.player.GetComponentsInChildren<Joint>();
        var bodies = scene.Hip.ragdollRigidbodys;
        var gaps = new List<float>();
        var worst = 0f;
        var angle = 0f;
        var pointer = centre;
        // 3600 frames make one minute at 60 a second.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // A new direction every quarter second, always at full steering speed.
            if (frame % 15 == 0) angle = scene.Host.Random.Range(0f, MathF.Tau);
            pointer += new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6f;
            // Keeps the pointer within 200 of the centre by pulling it back along its own
            // direction, so 206 away becomes 200.
            if (Vector2.Distance(pointer, centre) > 200f) pointer = centre + Vector2.Normalize(pointer - centre) * 200f;
            scene.Headless.Input.MoveTo(pointer);
            scene.Step();
            // Between stages the animation controller poses the bodies; only the fight's ragdoll counts.
            if (!scene.Hip.IsRagdoll) continue;
            foreach (var j in joints)
            {
                // A joint outside the physics world is not being solved, so its gap would say
                // nothing.
                if (!j.IsInWorld) continue;
                gaps.Add(j.AnchorGap);
                worst = MathF.Max(worst, j.AnchorGap);
            }
            foreach (var b in bodies)
            {
                Assert.True(float.IsFinite(b.Transform.Position.X) && float.IsFinite(b.Transform.Position.Y), "no body ever goes NaN");
            }
        }
        // Guards the percentile against too few samples, as frames without a ragdoll add none.
        Assert.True(gaps.Count > 20000, "most of the minute is spent fighting");
        gaps.Sort();
        // With 30000 sorted gaps this picks index 29700, leaving about one in a hundred above it.
        var p99 = gaps[(int)(gaps.Count * 0.99)];
        output.WriteLine($"joint gap p99 {p99:F3}, worst {worst:F3} over {gaps.Count} samples");
        Assert.True(p99 < 0.2f, $"joint gap p99 {p99:F3} stays below 0.2 units");
        Assert.Empty(scene.Host.HookErrors);
    }
}
