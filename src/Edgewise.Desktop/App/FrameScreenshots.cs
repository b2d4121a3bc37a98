using Edgewise.Desktop.Platform;
using Edgewise.Engine.Logging;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>Writes the screenshots the game queued and the one --screenshot-after asks for, from the frame just drawn.</summary>
internal sealed class FrameScreenshots(ScreenshotQueue queue, int? afterFrames, string? path)
{
    /// <summary>Call inside the open frame; false when the --screenshot-after picture could not be written.</summary>
    public bool Take(int frame, TextWriter error)
    {
        foreach (var queued in queue.Take()) Write(queued);
        if (afterFrames != frame || path is null) return true;
        if (Write(Path.GetFullPath(path))) return true;
        error.WriteLine($"edgewise: the screenshot could not be written to '{path}'.");
        return false;
    }

    /// <summary>Reads back the frame just drawn (before it is shown) and writes it as a PNG.</summary>
    private static bool Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot folder for '{path}' cannot be made: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"The screenshot could not be written to {path}");
        return ok;
    }
}
