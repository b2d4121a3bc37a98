using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Replay;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Logging;

namespace Edgewise.Desktop.App;

/// <summary>When the run stops (after its frame count, or when the player quits): the recording saved, the measurements reported.</summary>
internal static class RunEnd
{
    /// <summary>The frame count a run stops after, if any: a screenshot's frame, --frames, or a bench scene's length.</summary>
    public static int? QuitAfter(LaunchOptions o) => o.ScreenshotAfterFrames ?? o.QuitAfterFrames ?? (o.BenchObjects is not null ? o.Frames : null);

    public static int Finish(LaunchOptions o, int exitCode, RunRecording? recording, GameHost host, FrameTimings timings, string shadows, int width, int height, TextWriter error)
    {
        if (recording is not null && !recording.Close(host, o.Record is not null, error)) exitCode = CommandLine.RunError;
        if (o.BenchObjects is not null) Console.Out.WriteLine(timings.Report(o.BenchObjects!.Value, shadows, width, height));
        else if (o.Debug) Log.Info(timings.Summary(width, height));
        return exitCode;
    }
}
