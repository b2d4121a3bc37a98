using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;
using Raylib_cs;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Fills the engine's snapshot from the real devices. The mouse is touch 0; real touches are used where
/// the platform reports them. While the window holds the input back (the pause overlay is open), the
/// game sees the pointer released and no keys.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly HashSet<KeyboardKey> _tapped = new();

    public bool Blocked { get; set; }

    /// <summary>
    /// Reads the keys pressed since the last frame. A key pressed and let go between two frames shows in
    /// raylib's queue but never as held, so it counts as held for this one frame. Call once per frame.
    /// </summary>
    public void ReadTaps()
    {
        _tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
    }

    /// <summary>Went down this frame, however briefly.</summary>
    public bool WentDown(KeyboardKey key) => _tapped.Contains(key) || Raylib.IsKeyPressed(key);

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        var touches = Raylib.GetTouchPointCount();
        var raw = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        next.PointerPosition = WindowCoordinates.ToGame(raw, screen.Height);
        next.TouchCount = Blocked ? 0 : touches;
        next.PointerHeld = !Blocked && (touches > 0 || Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, rl) in KeyMap.All) next.SetKey(key, !Blocked && (Raylib.IsKeyDown(rl) || _tapped.Contains(rl)));
    }
}
