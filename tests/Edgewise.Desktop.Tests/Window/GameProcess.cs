using System.Diagnostics;
using System.Text;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>
/// Runs the game in a child process: raylib ends the whole process when it cannot open a window, so a
/// window test never opens one inside the test runner.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Lock _lock = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "edgewise.dll");

    /// <summary>The game with the show and measuring scenes added (tests/Edgewise.ShowHost); the game itself has neither.</summary>
    public static string ShowAssembly => Path.Combine(AppContext.BaseDirectory, "edgewise-show.dll");

    public string Output
    {
        get
        {
            lock (_lock) return _output.ToString();
        }
    }

    public int Id => _process.Id;

    public static GameProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    public static GameProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args) => Start(GameAssembly, environment, args);

    /// <summary>Starts the show host, for tests that drive the sampler scene.</summary>
    public static GameProcess StartShow(params string[] args) => Start(ShowAssembly, new Dictionary<string, string>(), args);

    private static GameProcess Start(string assembly, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = new Process { StartInfo = info };
        var game = new GameProcess(p);
        p.OutputDataReceived += (_, e) => game.Append(e.Data);
        p.ErrorDataReceived += (_, e) => game.Append(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs to the end; a game still running after <paramref name="timeout"/> is ended and fails the test.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    public static (int ExitCode, string Output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunToEnd(GameAssembly, timeout, environment, args);

    /// <summary>Runs the show host to the end, as <see cref="Run(TimeSpan, string[])"/> runs the game.</summary>
    public static (int ExitCode, string Output) RunShow(TimeSpan timeout, params string[] args) => RunShow(timeout, new Dictionary<string, string>(), args);

    public static (int ExitCode, string Output) RunShow(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunToEnd(ShowAssembly, timeout, environment, args);

    private static (int ExitCode, string Output) RunToEnd(string assembly, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        using var game = Start(assembly, environment, args);
        return (game.WaitForExit(timeout), game.Output);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s. Output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_lock) _output.AppendLine(line);
    }

    /// <summary>Runs a helper program (xdotool) and returns its output; a failure fails the test with its message.</summary>
    public static string Tool(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }

    public static bool ProgramExists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
