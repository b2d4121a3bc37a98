using System.Globalization;
using System.Text;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Passes the devices through to the game and writes down what they did, in the script form that
/// <see cref="InputScript"/> reads back: presses, moves while pressed, releases and key changes, by frame.
/// </summary>
internal sealed class InputRecorder(IInputSource source) : IInputSource
{
    private readonly StringBuilder _script = new("# recorded input: FRAME press X Y | move X Y | release | key NAME down|up\n");
    private readonly InputSnapshot _last = new();
    private int _frame;

    public string Script => _script.ToString();

    public void Fill(InputSnapshot next, ScreenInfo screen)
    {
        source.Fill(next, screen);
        _frame++;
        var p = next.PointerPosition;
        if (next.PointerHeld && !_last.PointerHeld) Line($"press {Number(p.X)} {Number(p.Y)}");
        else if (next.PointerHeld && p != _last.PointerPosition) Line($"move {Number(p.X)} {Number(p.Y)}");
        else if (!next.PointerHeld && _last.PointerHeld) Line("release");
        else if (!next.PointerHeld && next.PointerPresses > 0)
        {
            // A tap between two frames: both steps in one frame replay as the same tap.
            Line($"press {Number(p.X)} {Number(p.Y)}");
            Line("release");
        }
        foreach (var (key, _) in KeyMap.All)
        {
            var held = next.IsKeyHeld(key);
            if (held != _last.IsKeyHeld(key)) Line($"key {key} {(held ? "down" : "up")}");
        }
        _last.CopyFrom(next);
    }

    private void Line(string step) => _script.Append(_frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(step).Append('\n');

    private static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
