using Edgewise.Desktop.Ads;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>
/// Runs the game's frame from the wall clock, or holds it: under a sponsor break or the pause menu nothing moves
/// and the clock starts afresh afterwards, as it does after a frame that built a new scene; otherwise the haptic
/// shake goes on the cameras and the host steps.
/// </summary>
internal sealed class FrameStepping(GameHost host, RaylibInput devices, HapticShake shake, SponsorBreakView? sponsor)
{
    private readonly RealFrameClock _clock = new();
    private readonly List<VirtualCamera> _cameras = new();

    /// <summary>A replay's time steps replace the wall clock's; its digests are checked after each frame.</summary>
    public Replay.ReplaySession? Replay { get; init; }

    public Replay.RunRecording? Recording { get; init; }

    /// <summary>Set when a replay's state stopped matching its recording: which frame and what differed.</summary>
    public string? Drift { get; private set; }

    public void Step(PauseAndBreak gate)
    {
        var dt = _clock.NextFrameSeconds();
        var held = gate.InBreak || gate.Pause.IsOpen;
        sponsor?.Advance(gate.InBreak ? dt : (gate.Pause.IsOpen ? 0f : dt));
        if (held)
        {
            // The fight is held beneath the break or the menu; its own clock starts afresh when that ends.
            _clock.Reset();
            devices.Blocked = true;
            return;
        }
        // The press that closed the overlay belongs to it: the game sees the pointer only once it is let go.
        devices.Blocked = devices.Blocked && Raylib.IsMouseButtonDown(MouseButton.Left);
        var step = Replay?.NextSeconds() ?? dt;
        HeadlessRunner.ShakeCameras(host, shake, _cameras, step);
        Recording?.BeforeFrame(step);
        var scene = host.Scenes.ActiveScene;
        host.Frame(step);
        // A scene built in this frame starts its own time at the next frame: the build's wall time is not game time,
        // and stepping it would crowd several physics steps into the new scene's first frames.
        if (host.Scenes.ActiveScene != scene) _clock.Reset();
        Recording?.AfterFrame(host);
        Drift = Replay?.Check(host);
    }
}
