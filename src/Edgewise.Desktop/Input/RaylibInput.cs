using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;
using Raylib_cs;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Fills the engine's snapshot from the real devices. The mouse is touch 0; real touches are used where
/// the platform reports them. While the window holds the input back (the pause overlay is open), the
/// game sees the pointer released and no keys.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly HashSet<KeyboardKey> _tapped = new();
    private readonly X11Taps? _taps = X11Taps.TryOpen();
    private bool _pointerTapped;

    public bool Blocked { get; set; }

    /// <summary>
    /// Reads the keys pressed since the last frame. A key pressed and let go between two frames shows in
    /// raylib's queue but never as held, so it counts as held for this one frame. Call once per frame.
    /// </summary>
    public void ReadTaps()
    {
        _tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        _pointerTapped = false;
        if (_taps is null) return;
        var (presses, releases) = _taps.Poll();
        // A tap is a press and a release the window saw nothing of: no press, no release, not held. A slower
        // click shows in the window's own state, and the raw events may come a frame apart from it.
        _pointerTapped = presses > 0 && releases > 0 && Raylib.IsWindowFocused() && PointerInWindow()
            && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left)
            && !Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    /// <summary>True when this frame held a pointer tap shorter than a frame.</summary>
    public bool PointerTapped => _pointerTapped;

    private static bool PointerInWindow()
    {
        var p = Raylib.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    /// <summary>Went down this frame, however briefly.</summary>
    public bool WentDown(KeyboardKey key) => _tapped.Contains(key) || Raylib.IsKeyPressed(key);

    public void Dispose() => _taps?.Dispose();

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        var touches = Raylib.GetTouchPointCount();
        var raw = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        next.PointerPosition = WindowCoordinates.ToGame(raw, screen.Height);
        next.TouchCount = Blocked ? 0 : touches;
        next.PointerHeld = !Blocked && (touches > 0 || Raylib.IsMouseButtonDown(MouseButton.Left));
        var tap = !Blocked && _pointerTapped;
        next.PointerPresses = tap ? 1 : 0;
        next.PointerReleases = tap ? 1 : 0;
        foreach (var (key, rl) in KeyMap.All) next.SetKey(key, !Blocked && (Raylib.IsKeyDown(rl) || _tapped.Contains(rl)));
    }
}
