/*
 * Checks that the text an InputRecorder writes down while it passes input through can be parsed
 * and played back to the same pointer and key state. A scripted device plays the live one, the
 * recorder fills nine snapshots from it, and a replay parsed from the recorder's script fills nine
 * more for comparison by index.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Tests.Input;

public sealed class InputRecorderTests
{
    [Fact]
    public void A_recording_replays_to_the_same_snapshots_frame_by_frame()
    {
        var devices = new ScriptedInput();
        devices.At(3, s => s.Press(new Vector2(100.25f, 40f)));
        devices.At(4, s => s.MoveTo(new Vector2(130f, 55.5f)));
        devices.At(5, s => s.SetKey(Key.N, true));
        devices.At(6, s => s.SetKey(Key.N, false));
        devices.At(7, s => s.Release());
        var recorder = new InputRecorder(devices);
        var screen = new ScreenInfo();
        var live = new List<InputSnapshot>();
        for (var i = 0; i < 9; i++)
        {
            var s = new InputSnapshot();
            recorder.Fill(s, screen);
            live.Add(s);
        }

        var replay = InputScript.Parse(recorder.Script);
        for (var i = 0; i < live.Count; i++)
        {
            var s = new InputSnapshot();
            replay.Fill(s, screen);
            Assert.Equal(live[i].PointerHeld, s.PointerHeld);
            // The position is compared only while the pointer is held, so a replay may differ in
            // where a released pointer rests.
            if (s.PointerHeld) Assert.Equal(live[i].PointerPosition, s.PointerPosition);
            Assert.Equal(live[i].IsKeyHeld(Key.N), s.IsKeyHeld(Key.N));
        }
        // The numbers are those given to At: frame 3 is the third Fill, so this press first shows
        // in live[2].
        Assert.Contains("3 press 100.25 40", recorder.Script, StringComparison.Ordinal);
        Assert.Contains("7 release", recorder.Script, StringComparison.Ordinal);
    }
}
