namespace Edgewise.Engine.Platform;

/// <summary>Saves what the window shows as a PNG.</summary>
public interface IScreenshotService
{
    /// <summary>
    /// Asks for a picture of the next finished frame. <paramref name="path"/> is a name in the screenshots folder; one
    /// that would leave it (rooted, or climbing out with "..") is refused. Returns the full path that will be written,
    /// or null when there is nothing to capture or the name was refused.
    /// </summary>
    string? Capture(string path);
}
