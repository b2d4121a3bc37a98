using Edgewise.Desktop.Ads;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>
/// Who gets the frame's presses before the game: a sponsor break takes them all; otherwise a lost focus or Esc
/// opens the pause menu, Esc again or its resume closes it, and its quit ends the run.
/// </summary>
internal sealed class PauseAndBreak(PauseOverlay pause, SponsorBreakView? sponsor)
{
    private bool _wasFocused = Raylib.IsWindowFocused();

    public PauseOverlay Pause => pause;

    /// <summary>True while a sponsor break is on screen this frame.</summary>
    public bool InBreak { get; private set; }

    /// <summary>Handles this frame's presses; true when the player chose to quit.</summary>
    public bool Handle(CanvasFrame frame, RaylibInput devices)
    {
        var focused = Raylib.IsWindowFocused();
        InBreak = sponsor?.IsOpen == true;
        if (InBreak)
        {
            // The break takes every press: Esc and its close control end it; the game and the pause menu see nothing.
            sponsor!.HandleInput(frame, devices.WentDown(KeyboardKey.Escape), Raylib.IsMouseButtonPressed(MouseButton.Left) || devices.PointerTapped, Raylib.GetMousePosition());
        }
        if (!InBreak && _wasFocused && !focused && !pause.IsOpen)
        {
            Log.Info("Paused: the window lost focus.");
            pause.Open(PauseTitle);
        }
        _wasFocused = focused;
        if (!InBreak && devices.WentDown(KeyboardKey.Escape))
        {
            if (pause.IsOpen)
            {
                Log.Info("Resumed.");
                pause.Close();
            }
            else
            {
                Log.Info("Paused with Esc.");
                pause.Open(PauseTitle);
            }
        }
        if (pause.IsOpen && (Raylib.IsMouseButtonPressed(MouseButton.Left) || devices.PointerTapped))
        {
            switch (pause.Click(frame, Raylib.GetMousePosition()))
            {
                case PauseOverlay.Choice.Resume:
                    Log.Info("Resumed.");
                    pause.Close();
                    break;
                case PauseOverlay.Choice.Quit:
                    Log.Info("Quit from the pause menu.");
                    return true;
            }
        }
        return false;
    }

    private string PauseTitle => pause.Texts?.Get("pause.title") ?? "Paused";
}
