using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Logging;

namespace Edgewise.Desktop.App;

/// <summary>When the run stops (after its frame count, or when the player quits): the recording saved, the measurements reported.</summary>
internal static class RunEnd
{
    /// <summary>The frame count a run stops after, if any: a screenshot's frame, --frames, or a bench scene's length.</summary>
    public static int? QuitAfter(LaunchOptions o) => o.ScreenshotAfterFrames ?? o.QuitAfterFrames ?? (o.BenchObjects is not null ? o.Frames : null);

    public static int Finish(LaunchOptions o, int exitCode, InputRecorder? recorder, FrameTimings timings, string shadows, int width, int height, TextWriter error)
    {
        if (recorder is not null && !SaveRecording(recorder, o.RecordInput!, error)) exitCode = CommandLine.RunError;
        if (o.BenchObjects is not null) Console.Out.WriteLine(timings.Report(o.BenchObjects!.Value, shadows, width, height));
        else if (o.Debug) Log.Info(timings.Summary(width, height));
        return exitCode;
    }

    private static bool SaveRecording(InputRecorder recorder, string path, TextWriter error)
    {
        try
        {
            File.WriteAllText(path, recorder.Script);
            Log.Info($"Input recorded to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"edgewise: the input recording could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
