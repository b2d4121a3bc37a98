using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Control;

/// <summary>Reads touches of the host running on this thread; on a desktop the mouse is touch 0.</summary>
public static class TouchUtility
{
    /// <summary>The touch at <paramref name="index"/>; its position is in screen pixels from the bottom left.</summary>
    public static Touch GetTouch(int index)
    {
        var input = GameHost.Ambient?.Input ?? throw new InvalidOperationException("No game is running.");
        var touch = input.GetTouch(index);
        // Inside a physics step the finger is read where it was at that step's moment, so two steps in one
        // frame both see it move.
        return input.InPhysicsStep ? touch with { Position = input.StepPointerPosition } : touch;
    }
}
