using Edgewise.Desktop.Input;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>The window's own keys: F11 toggles fullscreen, F3 the timings overlay (with --debug).</summary>
internal sealed class WindowKeys(bool debug)
{
    public bool ShowTimings { get; private set; }

    public void Handle(RaylibInput devices)
    {
        if (devices.WentDown(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (debug && devices.WentDown(KeyboardKey.F3)) ShowTimings = !ShowTimings;
    }
}
