using System.Globalization;
using Edgewise.Desktop.Cli;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Game.Control;
using Edgewise.Game.Control.Autoplay;

namespace Edgewise.Desktop.App;

/// <summary>
/// A headless autoplay: the finger plays from the start scene until it has won the levels asked for, and the
/// table of its tries is written to the report file. A try that neither wins nor loses within
/// <see cref="TrySeconds"/> game seconds is given up and the level started again.
/// </summary>
internal static class AutoplayRunner
{
    /// <summary>Game seconds a try may last before it counts as stuck.</summary>
    public const float TrySeconds = 240f;

    /// <summary>Game seconds the finger may wait outside a fight (panels, the launch screen, a sponsor break).</summary>
    public const int IdleSeconds = 60;

    public static int Run(GameApp app, HeadlessHost headless, AppPlatform platform, TextWriter error)
    {
        var o = app.Options;
        var host = headless.Host;
        var finger = new Autoplayer(host, o.Skill, app.Seed ^ 0x5eed);
        host.InputSource = finger;
        var levels = o.Levels ?? AutoplaySkill.DefaultLevels;
        var report = finger.Report;
        var breaks = platform.Ads as Engine.Outside.SponsorBreakAdService;
        var frame = 0;
        var stoppedBy = "";
        try
        {
            host.Scenes.LoadScene(app.StartScene);
            var told = 0;
            var idleFrames = 0;
            while (true)
            {
                frame++;
                // With no window nobody can close a sponsor break: it plays to its end while the game is held.
                breaks?.Advance(headless.Clock.Seconds);
                if (breaks?.IsShowing != true) headless.Step();
                // Each try is told in the log once it is over, so a long run shows that it moves on.
                for (; told < report.Rows.Count && report.Rows[told].Outcome != TryOutcome.Playing; told++) Progress(report.Rows[told]);
                if (report.LevelsWon >= levels && Left(host)) break;
                // Between tries the finger only waits for a panel's button; one that never comes would hold the run for ever.
                idleFrames = report.Current is null ? idleFrames + 1 : 0;
                if (idleFrames > IdleSeconds * 60)
                {
                    error.WriteLine($"edgewise: the autoplay found nothing to press for {IdleSeconds} game seconds in {host.Scenes.ActiveScene.Name}; the run stops.");
                    WriteReport(o.Report, report, error);
                    return CommandLine.RunError;
                }
                if (report.Current is { } current && report.CurrentSeconds > TrySeconds)
                {
                    report.GiveUp();
                    Log.Warning($"Autoplay: level {current.Level} try {current.Try} neither won nor lost in {TrySeconds} s; starting it again.");
                    host.Scenes.LoadScene(Constants.GameScene);
                }
                if (report.Rows.Count > 0 && report.Rows[^1] is { Outcome: not TryOutcome.Playing and not TryOutcome.Won, Try: >= AutoplaySkill.MaxTries } last)
                {
                    stoppedBy = $"level {last.Level} was lost {AutoplaySkill.MaxTries} times in a row";
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error in frame {frame.ToString(CultureInfo.InvariantCulture)}", e);
            error.WriteLine($"edgewise: the game stopped on an unhandled error in frame {frame.ToString(CultureInfo.InvariantCulture)}: {e.GetType().Name}: {e.Message}");
            WriteReport(o.Report, report, error);
            return CommandLine.RunError;
        }
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"Autoplay (skill {o.Skill:0.##}, seed {app.Seed}): {report.LevelsWon} of {levels} levels won in {report.Rows.Count} tries, {headless.Frames} frames ({headless.Frames / 60f:F0} game s).");
        if (stoppedBy.Length > 0) summary += $" Stopped early: {stoppedBy}.";
        Log.Info(summary);
        Console.Out.WriteLine(summary);
        return WriteReport(o.Report, report, error) ? 0 : CommandLine.RunError;
    }

    /// <summary>True once the last won level has been left (its coins counted), or the run is not in a level.</summary>
    private static bool Left(Engine.Scene.GameHost host) =>
        GameManager.Instance is not { gamePass: true } || host.Scenes.ActiveScene.Name != Constants.GameScene;

    private static void Progress(TryRow row)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: level {row.Level} ({row.Template}) try {row.Try}: {AutoplayReport.OutcomeName(row.Outcome)} in {row.Seconds:F1} s, {row.HitsTaken} hits taken, {row.HpLeft:0.##}/{row.HpMax:0.##} hp left."));
    }

    private static bool WriteReport(string? path, AutoplayReport report, TextWriter error)
    {
        if (path is null) return true;
        try
        {
            File.WriteAllText(path, report.ToTable());
            Log.Info($"Autoplay report written to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"edgewise: the autoplay report could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
