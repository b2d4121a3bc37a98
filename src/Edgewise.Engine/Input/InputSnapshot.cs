using System.Numerics;

namespace Edgewise.Engine.Input;

/// <summary>
/// The raw state of the devices at one frame, as a front end or a script reports it.
/// Positions are pixels with the origin at the bottom left and y growing upwards.
/// </summary>
public sealed class InputSnapshot
{
    private readonly bool[] _keys = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>
    /// Presses and releases of the pointer since the previous snapshot. A tap shorter than a frame shows here
    /// and never as held; a source that only knows the held state leaves them at 0.
    /// </summary>
    public int PointerPresses { get; set; }

    public int PointerReleases { get; set; }

    /// <summary>Number of real touches (0 on a desktop, where the mouse stands in as touch 0).</summary>
    public int TouchCount { get; set; }

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public void CopyFrom(InputSnapshot other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        PointerPresses = other.PointerPresses;
        PointerReleases = other.PointerReleases;
        TouchCount = other.TouchCount;
        Array.Copy(other._keys, _keys, _keys.Length);
    }
}

/// <summary>Fills the snapshot of the frame about to run: the devices on a desktop, a script in a test.</summary>
public interface IInputSource
{
    void Fill(InputSnapshot next, Engine.Scene.ScreenInfo screen);
}
