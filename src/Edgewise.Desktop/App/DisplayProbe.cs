namespace Edgewise.Desktop.App;

/// <summary>
/// Tells whether a window can be opened at all. raylib ends the process when it finds no display, so the
/// question is asked before it is: on Linux a DISPLAY or WAYLAND_DISPLAY must be set.
/// </summary>
internal static class DisplayProbe
{
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x) && string.IsNullOrWhiteSpace(wayland))
        {
            reason = "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)";
            return false;
        }
        if (!string.IsNullOrWhiteSpace(x) && !XServerAnswers(x))
        {
            reason = $"the X display '{x}' does not answer";
            return false;
        }
        return true;
    }

    /// <summary>A local X server listens on /tmp/.X11-unix/X&lt;n&gt;; remote displays are trusted as given.</summary>
    private static bool XServerAnswers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var hostPart = display[..colon];
        if (hostPart.Length > 0 && hostPart != "unix" && hostPart != "localhost") return true;
        var number = display[(colon + 1)..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        return File.Exists($"/tmp/.X11-unix/X{number}") || hostPart == "localhost";
    }
}
