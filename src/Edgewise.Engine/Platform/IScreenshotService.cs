namespace Edgewise.Engine.Platform;

/// <summary>Saves what the window shows as a PNG.</summary>
public interface IScreenshotService
{
    /// <summary>
    /// Asks for a picture of the next finished frame. A relative <paramref name="path"/> goes into the
    /// screenshots folder. Returns the full path that will be written, or null when there is nothing to capture.
    /// </summary>
    string? Capture(string path);
}
