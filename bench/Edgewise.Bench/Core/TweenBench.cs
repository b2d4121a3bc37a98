using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Bench.Core;

/// <summary>
/// 500 running tweens at 60 frames a second. "steady": 500 endless tweens of every kind (axis, position,
/// rotation, scale, colour, number). "churn": 500 short tweens, each restarting itself from its completion
/// callback, plus 50 short sequences remade as they end, so records cycle through the pool every frame.
/// Target: under 0.2 ms a frame, 0 bytes a frame.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- tweens [frames]
/// </summary>
public sealed class TweenBench : IHarness
{
    public string Name => "tweens";

    private sealed class Holder : Component
    {
        public float Value;
        public Edgewise.Engine.Rendering.Material Material = new("m", Edgewise.Engine.Rendering.Color.White);
    }

    /// <summary>A tween that starts its next run when one ends, through a delegate made once.</summary>
    private sealed class Restarter
    {
        private readonly Holder _holder;
        private readonly Action _again;
        private readonly float _duration;
        private bool _out;

        public Restarter(Holder holder, float duration)
        {
            _holder = holder;
            _duration = duration;
            _again = Start;
        }

        public int Runs { get; private set; }

        public void Start()
        {
            Runs++;
            _out = !_out;
            _holder.Transform.TweenLocalX(_holder, _out ? 1f : 0f, _duration).SetEase(Ease.OutBack).OnComplete(_again);
        }
    }

    private sealed class SequenceMaker
    {
        private readonly Holder _holder;
        private readonly Action _again;
        private readonly Action _mark;

        public SequenceMaker(Holder holder)
        {
            _holder = holder;
            _again = Start;
            _mark = () => Marks++;
        }

        public int Marks { get; private set; }

        public void Start() =>
            Sequence.Create(_holder)
                .AppendInterval(0.05f)
                .Append(_holder.Transform.TweenLocalScale(_holder, 1.1f, 0.1f).SetLoops(2, LoopType.Yoyo))
                .AppendCallback(_mark)
                .OnComplete(_again);
    }

    public void Run(string[] args)
    {
        var frames = FrameMeasure.FramesFrom(args, 20_000);
        System.Console.WriteLine(Steady(frames));
        System.Console.WriteLine(Churn(frames));
    }

    private static FrameMeasure.Result Steady(int frames)
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 60f);
        for (var i = 0; i < 500; i++)
        {
            var holder = GameObject.Create(h.Host, $"T{i}").AddComponent<Holder>();
            var t = holder.Transform;
            _ = (i % 6) switch
            {
                0 => t.TweenLocalX(holder, 3f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenPosition(holder, new Vector3(1, 2, 3), 0.9f).SetLoops(-1, LoopType.Restart),
                2 => t.TweenLocalRotation(holder, new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
                3 => t.TweenLocalScale(holder, 1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo),
                4 => holder.Material.TweenColor(holder, Edgewise.Engine.Rendering.Color.Red, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                _ => holder.TweenFloat(() => holder.Value, v => holder.Value = v, 100f, 0.4f).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Incremental),
            };
        }
        var result = FrameMeasure.Run("500 endless tweens (steady)", h, warmup: 1000, frames);
        if (h.Host.Tweens.ActiveCount != 500) throw new InvalidOperationException($"Expected 500 running tweens, found {h.Host.Tweens.ActiveCount}.");
        return result;
    }

    private static FrameMeasure.Result Churn(int frames)
    {
        using var h = new HeadlessHost(frameSeconds: 1f / 60f);
        // Records are made only when more tweens are alive at once than ever before (a finished record
        // returns to the pool at the end of the tween pass, after its successor was made). Reserve the peak
        // (two records per churning tween, four per sequence) as a game would at a scene load.
        h.Host.Tweens.Reserve(1200);
        var restarters = new List<Restarter>();
        var makers = new List<SequenceMaker>();
        for (var i = 0; i < 500; i++)
        {
            var holder = GameObject.Create(h.Host, $"C{i}").AddComponent<Holder>();
            // Durations from 2 to 11 frames, so some tweens end in every frame.
            var r = new Restarter(holder, (2 + i % 10) / 60f);
            r.Start();
            restarters.Add(r);
            if (i % 10 == 0)
            {
                var m = new SequenceMaker(holder);
                m.Start();
                makers.Add(m);
            }
        }
        var result = FrameMeasure.Run("500 tweens + 50 sequences (churn)", h, warmup: 1000, frames);
        if (restarters.Sum(r => r.Runs) < frames) throw new InvalidOperationException("The churning tweens did not restart.");
        if (makers.Sum(m => m.Marks) == 0) throw new InvalidOperationException("The sequences never reached their callback.");
        System.Console.WriteLine($"tween runs {restarters.Sum(r => r.Runs)}, sequence callbacks {makers.Sum(m => m.Marks)}, pooled records {h.Host.Tweens.PooledCount}");
        return result;
    }
}
