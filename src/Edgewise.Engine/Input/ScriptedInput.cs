using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Input;

/// <summary>
/// Input driven by code: a test or a replay says where the pointer is and what is held, and each frame
/// reports that state. Queued steps let a script change the state at a given frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly SortedDictionary<int, List<Action<ScriptedInput>>> _atFrame = new();
    private int _frame;
    private int _presses;
    private int _releases;

    public Vector2 Pointer
    {
        get => _state.PointerPosition;
        set => _state.PointerPosition = value;
    }

    public bool Held
    {
        get => _state.PointerHeld;
        set => _state.PointerHeld = value;
    }

    /// <summary>Puts the finger down; a press and a release before the next frame make a tap.</summary>
    public void Press(Vector2 at)
    {
        Pointer = at;
        if (!Held) _presses++;
        Held = true;
    }

    public void MoveTo(Vector2 at) => Pointer = at;

    public void Release()
    {
        if (Held) _releases++;
        Held = false;
    }

    /// <summary>A press and release between two frames, as a touchpad tap gives.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void SetKey(Key key, bool held) => _state.SetKey(key, held);

    /// <summary>Runs <paramref name="step"/> just before frame <paramref name="frame"/> (counted from 1) is filled.</summary>
    public void At(int frame, Action<ScriptedInput> step)
    {
        if (!_atFrame.TryGetValue(frame, out var list)) _atFrame[frame] = list = new List<Action<ScriptedInput>>();
        list.Add(step);
    }

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        _frame++;
        if (_atFrame.Remove(_frame, out var steps))
        {
            foreach (var s in steps) s(this);
        }
        next.CopyFrom(_state);
        next.PointerPresses = _presses;
        next.PointerReleases = _releases;
        _presses = 0;
        _releases = 0;
    }
}
