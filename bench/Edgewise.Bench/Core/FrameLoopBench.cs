using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Bench.Core;

/// <summary>
/// Frame-loop overhead: 1,000 components of which 100 have a per-frame hook, at 60 frames a second (so
/// most frames also run a 50 Hz physics step). Target: under 0.2 ms a frame, 0 bytes a frame.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- frame-loop [frames]
/// </summary>
public sealed class FrameLoopBench : IHarness
{
    public string Name => "frame-loop";

    private sealed class Idle : Component
    {
    }

    private sealed class Ticking : Component, IFrameUpdate
    {
        public int Count;

        public void Update() => Count++;
    }

    public void Run(string[] args)
    {
        var frames = FrameMeasure.FramesFrom(args, 20_000);
        using var h = new HeadlessHost(frameSeconds: 1f / 60f);
        var ticking = new List<Ticking>();
        for (var i = 0; i < 1000; i++)
        {
            var go = GameObject.Create(h.Host, $"Object{i}");
            if (i % 10 == 0) ticking.Add(go.AddComponent<Ticking>());
            else go.AddComponent<Idle>();
        }
        var result = FrameMeasure.Run("1000 components, 100 per-frame hooks", h, warmup: 1000, frames);
        System.Console.WriteLine(result);
        var expected = 1000 + frames;
        if (ticking.Any(t => t.Count != expected)) throw new InvalidOperationException("A per-frame hook missed a frame.");
        System.Console.WriteLine($"subscribers {h.Host.UpdateSubscriberCount}, hooks ran {ticking.Sum(t => t.Count)} times");
    }
}
