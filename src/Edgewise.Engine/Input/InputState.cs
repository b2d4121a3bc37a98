using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Input;

/// <summary>
/// Input as game code reads it: this frame's snapshot compared with the last one ("went down", "went up",
/// "held"), and, inside a physics step, the pointer interpolated between the two snapshots.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot _previous = new();
    private readonly InputSnapshot _current = new();
    private float _stepFraction = 1f;

    public InputSnapshot Current => _current;

    public InputSnapshot Previous => _previous;

    /// <summary>The pointer this frame (inside a physics step: interpolated, see <see cref="StepPointerPosition"/>).</summary>
    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 PreviousPointerPosition => _previous.PointerPosition;

    /// <summary>The pointer at the time of the running physics step, between last frame's and this frame's.</summary>
    public Vector2 StepPointerPosition => Vector2.Lerp(_previous.PointerPosition, _current.PointerPosition, _stepFraction);

    public bool PointerHeld => _current.PointerHeld;

    /// <summary>Pressed since the last frame, however briefly: with the pointer let go again by now in a tap.</summary>
    public bool PointerWentDown => (_current.PointerHeld && !_previous.PointerHeld) || _current.PointerPresses > 0;

    /// <summary>Let go since the last frame; with <see cref="PointerHeld"/> true, it was pressed again after.</summary>
    public bool PointerWentUp => (!_current.PointerHeld && _previous.PointerHeld) || _current.PointerReleases > 0;

    /// <summary>Touches as game code sees them: real touches, or the mouse as touch 0 while it is held or just released.</summary>
    public int TouchCount => _current.TouchCount > 0 ? _current.TouchCount : (_current.PointerHeld || PointerWentUp ? 1 : 0);

    public Touch GetTouch(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "Only touch 0 is tracked.");
        var phase = PointerWentDown ? TouchPhase.Began
            : PointerWentUp ? TouchPhase.Ended
            : _current.PointerPosition != _previous.PointerPosition ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, _current.PointerPosition, _current.PointerPosition - _previous.PointerPosition, phase);
    }

    public bool GetKey(Key key) => _current.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);

    public bool GetKeyUp(Key key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    internal void BeginFrame(IInputSource? source, ScreenInfo screen)
    {
        _previous.CopyFrom(_current);
        source?.Fill(_current, screen);
    }

    /// <summary>True while a physics step runs (the pointer is then read at the step's moment).</summary>
    public bool InPhysicsStep { get; private set; }

    internal void SetStepFraction(float fraction, bool inStep)
    {
        _stepFraction = fraction;
        InPhysicsStep = inStep;
    }
}
