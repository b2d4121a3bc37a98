using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Replay;

/// <summary>Passes the devices' (or a script's) input to the game and writes down each frame's snapshot and screen size.</summary>
public sealed class RecordingInput(IInputSource source, ReplayWriter writer) : IInputSource
{
    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(screen);
        source.Fill(next, screen);
        writer.Input(next, screen.Width, screen.Height);
    }
}
