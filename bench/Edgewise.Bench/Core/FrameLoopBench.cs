using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;

namespace Edgewise.Bench.Core;

/// <summary>
/// Frame-loop overhead: 1,000 components of which 100 have a per-frame hook, at 60 frames a second (so
/// most frames also run a 50 Hz physics step). Target: under 0.2 ms a frame, 0 bytes a frame.
/// A second run adds 200 routines (every kind of wait) and 200 watchers and timers to the same scene, to
/// show that running timing facilities allocate nothing either.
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

    /// <summary>Cycles through every kind of wait; its condition delegate is made once, not per yield.</summary>
    private sealed class Waiter : Component
    {
        private readonly Func<bool> _evenFrame;

        public Waiter() => _evenFrame = () => Time.FrameCount % 2 == 0;

        public int Resumes;

        protected internal override void OnStart() => StartRoutine(Body());

        private IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.ForSeconds(0.05f);
                yield return Wait.EndOfFrame;
                yield return Wait.NextPhysicsStep;
                yield return Wait.Until(_evenFrame);
                Resumes++;
            }
        }
    }

    private sealed class Watching : Component
    {
        public int Acts;

        protected internal override void OnStart()
        {
            var every = (Action)(() => Acts++);
            WatchEvery(() => Time.FrameCount % 3 == 0, every);
            RepeatTimer(0.1f, 0.05f, static () => true, every);
        }
    }

    public void Run(string[] args)
    {
        var frames = FrameMeasure.FramesFrom(args, 20_000);
        RunHooks(frames);
        RunWithTiming(frames);
    }

    private static void RunWithTiming(int frames)
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 60f);
        for (var i = 0; i < 1000; i++)
        {
            var go = GameObject.Create(h.Host, $"Object{i}");
            if (i % 10 == 0) go.AddComponent<Ticking>();
            else if (i % 5 == 1) go.AddComponent<Waiter>();
            else if (i % 5 == 2) go.AddComponent<Watching>();
            else go.AddComponent<Idle>();
        }
        var result = FrameMeasure.Run("same + 200 routines, 400 watchers", h, warmup: 1000, frames);
        System.Console.WriteLine(result);
        System.Console.WriteLine($"routines {h.Host.Timing.RoutineCount}, watchers {h.Host.Timing.WatcherCount}");
    }

    private static void RunHooks(int frames)
    {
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
