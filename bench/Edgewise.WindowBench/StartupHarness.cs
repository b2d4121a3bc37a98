using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Edgewise.WindowBench;

/// <summary>
/// Start-up against the yardstick, in the same run: each round starts this program's bare window and then the
/// game (the build beside this one, `edgewise.dll`, with `--frames 1`), each as a fresh process, and reads the
/// "first frame" line each prints. The game's ratio is its time over the bare window's of the same round: for the
/// first frame it shows (the start-up screen, which has the launch scene's look and its empty loading plate) and
/// for the launch scene's own first frame, which the exit code holds to 1.5.
/// </summary>
internal static partial class StartupHarness
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        // By default the app as `dotnet run` starts it: its own output folder, with its ahead-of-time compiled assemblies.
        var game = args.Length > 1 ? args[1] : AppBuild();
        var self = Path.Combine(AppContext.BaseDirectory, "Edgewise.WindowBench.dll");
        var data = Directory.CreateTempSubdirectory("edgewise-startup-");
        var ratios = new List<double>();
        var sceneRatios = new List<double>();
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                var bare = FirstFrame(self, ["bare-window"], BareLine());
                var output = Output(game, ["--frames", "1", "--offline", "--data-dir", data.FullName]);
                var screen = Millis(output, ScreenLine(), game);
                var scene = Millis(output, GameLine(), game);
                ratios.Add(screen / bare);
                sceneRatios.Add(scene / bare);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {r + 1}: bare window {bare:0} ms; game: first frame (start-up screen) {screen:0} ms, ratio {screen / bare:0.00}; launch scene's first frame {scene:0} ms, ratio {scene / bare:0.00}"));
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: launch scene's first frame ratio best {sceneRatios.Min():0.00}, worst {sceneRatios.Max():0.00} (target 1.50: {(sceneRatios.Max() <= 1.5 ? "met" : "NOT met")}); start-up screen's best {ratios.Min():0.00}, worst {ratios.Max():0.00}; game {Path.GetDirectoryName(game)}"));
        // The line is held on the launch scene's own first frame: the start-up screen before it is only a cover.
        return sceneRatios.Max() <= 1.5 ? 0 : 1;
    }

    private static string AppBuild()
    {
        var built = typeof(StartupHarness).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AppBuild")?.Value;
        return built is not null && File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "edgewise.dll");
    }

    private static double FirstFrame(string dll, string[] args, Regex line) => Millis(Output(dll, args), line, dll);

    private static double Millis(string output, Regex line, string dll)
    {
        var m = line.Match(output);
        if (!m.Success) throw new InvalidOperationException($"no first-frame line from {Path.GetFileName(dll)}:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static string Output(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        return output;
    }

    [GeneratedRegex(@"bare-window first frame (\d+) ms")]
    private static partial Regex BareLine();

    [GeneratedRegex(@"Start-up screen shown (\d+) ms")]
    private static partial Regex ScreenLine();

    [GeneratedRegex(@"First frame on screen (\d+) ms")]
    private static partial Regex GameLine();
}
