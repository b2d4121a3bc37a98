using System.Numerics;
using Edgewise.Bench.Core;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Rendering;

namespace Edgewise.Bench.Render;

/// <summary>
/// The busiest moment the effects see: a win's two confetti bursts, a dozen spark showers and three heal
/// glows, each replayed as soon as it ends, so about 400 particles are always alive. Measures the engine's
/// simulation per frame (the drawing is the desktop's). Target: under 0.2 ms a frame, 0 bytes a frame.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- particles [frames]
/// </summary>
public sealed class ParticleBench : IHarness
{
    public string Name => "particles";

    public void Run(string[] args)
    {
        var frames = FrameMeasure.FramesFrom(args, 20_000);
        using var h = new HeadlessHost(frameSeconds: 1f / 60f);
        var effects = new List<ParticleEffect>();
        void Add(ParticleStyle style, Vector3 at)
        {
            var fx = ParticleEffect.Spawn(h.Host, style, at, removeWhenDone: false);
            fx.Finished += static e => e.Play();
            effects.Add(fx);
        }
        Add(ParticleStyle.Confetti(), new Vector3(-2.5f, 0f, 0f));
        Add(ParticleStyle.Confetti(), new Vector3(2.5f, 0f, 0f));
        for (var i = 0; i < 12; i++) Add(ParticleStyle.Sparks(), new Vector3(i * 0.3f, 1f, 0f));
        for (var i = 0; i < 3; i++) Add(ParticleStyle.HealGlow() with { Duration = 1.5f }, new Vector3(i, 0f, 0f));
        for (var i = 0; i < 2; i++) Add(ParticleStyle.Burst(Color.Red), new Vector3(0f, 1f, i));

        var result = FrameMeasure.Run("particles (~400 live)", h, warmup: 600, frames);
        var live = effects.Sum(e => e.ParticleCount);
        System.Console.WriteLine(result);
        System.Console.WriteLine(FormattableString.Invariant($"particles alive at the end: {live} in {effects.Count} effects"));
    }
}
