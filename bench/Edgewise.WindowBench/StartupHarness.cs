using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Edgewise.WindowBench;

/// <summary>
/// Start-up against the yardstick, in the same run: each round starts this program's bare window and then the
/// game (the build beside this one, `edgewise.dll`, with `--frames 1`), each as a fresh process, and reads the
/// "first frame" line each prints. The game's ratio is its time over the bare window's of the same round.
/// </summary>
internal static partial class StartupHarness
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var game = args.Length > 1 ? args[1] : Path.Combine(AppContext.BaseDirectory, "edgewise.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "Edgewise.WindowBench.dll");
        var data = Directory.CreateTempSubdirectory("edgewise-startup-");
        var ratios = new List<double>();
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                var bare = FirstFrame(self, ["bare-window"], BareLine());
                var start = FirstFrame(game, ["--frames", "1", "--offline", "--data-dir", data.FullName], GameLine());
                ratios.Add(start / bare);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {r + 1}: bare window {bare:0} ms, game {start:0} ms, ratio {start / bare:0.00}"));
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: ratio best {ratios.Min():0.00}, worst {ratios.Max():0.00} (target 1.50)"));
        return ratios.Max() <= 1.5 ? 0 : 1;
    }

    private static double FirstFrame(string dll, string[] args, Regex line)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        var m = line.Match(output);
        if (!m.Success) throw new InvalidOperationException($"no first-frame line from {Path.GetFileName(dll)}:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"bare-window first frame (\d+) ms")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"First frame on screen (\d+) ms")]
    private static partial Regex GameLine();
}
