/*
 * Feeds recorded input to the game, one frame record for each call to Fill, so Fill must run once
 * per frame to stay in step. Records hold only changes; _state carries the pointer, touches and
 * keys over between them.
 */
using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Replay;

/// <summary>Plays a recording's input back, frame by frame, screen size included (the interface's layout follows it).</summary>
public sealed class ReplayInput(ReplayFile file) : IInputSource
{
    private readonly InputSnapshot _state = new();
    private int _frame;

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(screen);
        // Presses and releases belong to a single frame, so they must not carry over.
        _state.PointerPresses = 0;
        _state.PointerReleases = 0;
        // Past the last record the final state is repeated, without presses.
        if (_frame < file.Frames.Count)
        {
            var f = file.Frames[_frame];
            if (f.Screen is { } s) (screen.Width, screen.Height) = s;
            if (f.Pointer is { } p)
            {
                _state.PointerPosition = p.At;
                _state.PointerHeld = p.Held;
                _state.PointerPresses = p.Presses;
                _state.PointerReleases = p.Releases;
                _state.TouchCount = p.Touches;
            }
            if (f.Keys is { } keys)
            {
                foreach (var (key, held) in keys) _state.SetKey(key, held);
            }
        }
        _frame++;
        next.CopyFrom(_state);
    }
}
