using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Bench.Game;
using Edgewise.Engine.Content;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Content;
using Edgewise.Game.Control;

namespace Edgewise.Bench.Frames;

/// <summary>
/// What a coin costs a frame while it flies home, at 30 and at 240 coins. The game scene at level 1 with
/// nobody touching the pad; the coins are thrown from points 60 to 90 units from the hero (so they home for
/// over a second), and the frames of their homing are timed against the same scene's frames before the
/// throw. Per coin = (median homing frame − median quiet frame) / coins. Three rounds each, interleaved, so
/// load from elsewhere slows both sizes alike; the line reports the worst round and the spread.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- coin-cost [rounds]
/// </summary>
public sealed class CoinCostHarness : IHarness
{
    public string Name => "coin-cost";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var content = GameContent.Load(ContentFolder.FindDefault());
        Round(content, 30, 99); // untimed: first calls
        var sizes = new[] { 30, 240 };
        var perCoin = sizes.ToDictionary(n => n, _ => new List<double>());
        var p99 = sizes.ToDictionary(n => n, _ => new List<double>());
        for (var r = 0; r < rounds; r++)
        {
            foreach (var n in sizes)
            {
                var (us, tail) = Round(content, n, r + 1);
                perCoin[n].Add(us);
                p99[n].Add(tail);
            }
        }
        foreach (var n in sizes)
        {
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,4} coins homing: per coin worst {perCoin[n].Max(),6:F2} µs (rounds {string.Join(" / ", perCoin[n].Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))}), " +
                $"homing frame p99 worst {p99[n].Max(),6:F2} ms"));
        }
        var ratio = perCoin[240].Max() / Math.Max(1e-9, perCoin[30].Max());
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per coin at 240 / at 30 (worst rounds): {ratio:F2}  {(ratio <= 1.25 ? "ok" : "GROWS")}"));
    }

    private static (double PerCoinUs, double P99Ms) Round(GameContent content, int coins, int seed)
    {
        using var headless = new HeadlessHost(seed);
        var host = headless.Host;
        host.RethrowHookErrors = false;
        BenchGameHost.Prepare(headless, content);
        host.Scenes.LoadScene(Constants.GameScene);
        headless.StepSeconds(1f);

        var quiet = Time(headless, 90);
        var hero = GameManager.Instance!.player.Transform.Position;
        for (var i = 0; i < coins; i++)
        {
            var a = i * 2.399963f;
            var d = 60f + 30f * (i % 16) / 15f;
            var at = hero + new Vector3(MathF.Cos(a) * d, 6f + i % 5, MathF.Sin(a) * 8f);
            var coin = CoinPrefab.Template.Instantiate(host, at, Quaternion.Identity);
            coin.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(MathF.Sin(i) * 10f, 30f, MathF.Cos(i) * 10f));
        }
        // Thrown, frozen at 0.5 s, homing from 1.5 s: time the homing (60 units at 40 a second is 1.5 s).
        headless.StepSeconds(1.55f);
        var homing = Time(headless, 60);
        return ((homing[homing.Length / 2] - quiet[quiet.Length / 2]) * 1000.0 / coins, homing[(int)(homing.Length * 0.99)]);
    }

    private static double[] Time(HeadlessHost headless, int frames)
    {
        var ms = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            headless.Step();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(ms);
        return ms;
    }
}
