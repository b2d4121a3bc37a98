/*
 * Runs the same reference simulation once for each pairing of a settings case and a seed, and
 * prints one result line per run. The arguments set the run length, the seeds and which of two
 * case tables is used. It applies no pass mark, so the reader compares the printed lines.
 */
using System.Globalization;
using Edgewise.Engine.Physics;

namespace Edgewise.Bench.Physics;

/// <summary>
/// The minute-long knife drag of the reference ragdoll under several step settings: joint gap p99 and
/// worst, and step cost, to choose substeps, iterations, inertia and continuous-collision passes from.
/// Usage: physics-settings [steps] [seeds, e.g. 1,2,3] [--ccd-passes (only the passes, 4 / 2 / 1 / off)].
/// </summary>
public sealed class PhysicsSettingsHarness : IHarness
{
    public string Name => "physics-settings";

    public void Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        // "1,2,3" gives three seeds; a second argument starting with "--" is taken as a flag, and
        // the seed stays 5.
        var seeds = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray() : [5];
        (int Sub, int It, int Relax, float Inertia, bool Ccd, int CcdPasses)[] cases = args.Contains("--ccd-passes")
            ? [(4, 2, 2, 5f, true, 4), (4, 2, 2, 5f, true, 2), (4, 2, 2, 5f, true, 1), (4, 2, 2, 5f, false, 1)]
            :
            [
                (1, 6, 4, 1f, false, 1),
                (1, 6, 4, 5f, true, 1),
                (2, 2, 2, 5f, true, 1),
                (4, 2, 2, 1f, true, 1),
                (4, 2, 2, 5f, false, 1),
                (4, 2, 2, 5f, true, 1),
                (4, 2, 2, 5f, true, 4),
                (6, 2, 2, 5f, true, 1),
                (8, 2, 2, 5f, true, 1),
            ];
        // A short run whose result is dropped, so first-call costs such as JIT compilation fall
        // here and not on the first case.
        ReferenceRun.Layer(new PhysicsSettings(), 100, 50);
        foreach (var c in cases)
        {
            var settings = new PhysicsSettings
            {
                SubstepCount = c.Sub,
                SolverIterations = c.It,
                RelaxIterations = c.Relax,
                FigureInertiaScale = c.Inertia,
                FigureContinuousCollision = c.Ccd,
                CcdIterations = c.CcdPasses,
            };
            var label = string.Create(CultureInfo.InvariantCulture, $"sub {c.Sub} it ({c.It},{c.Relax}) I x{c.Inertia} ccd {(c.Ccd ? $"x{c.CcdPasses}" : "off")}");
            // Each case gets the same seeds, so lines with equal seeds differ only by settings.
            foreach (var seed in seeds)
            {
                System.Console.WriteLine(ReferenceRun.Layer(settings, 0, steps, label + FormattableString.Invariant($" seed {seed}"), seed).Line());
            }
        }
    }
}
