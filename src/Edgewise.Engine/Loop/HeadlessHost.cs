using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Loop;

/// <summary>
/// Runs a host frame by frame at a fixed frame time with scripted input: what tests, replays and the
/// game's --headless mode use.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ThreadScoped<GameHost>.Scope _ambient;

    /// <remarks>
    /// The host is the ambient one on the making thread until it is disposed, so that the code that drives it
    /// (a test, a replay) reaches the same saves and singletons between frames as its components do in them.
    /// </remarks>
    public HeadlessHost(int seed = 1, float frameSeconds = 1f / 60f)
    {
        Host = new GameHost(seed) { RethrowHookErrors = true };
        Clock = new FixedFrameClock(frameSeconds);
        Host.InputSource = Input;
        _ambient = Host.Enter();
    }

    public GameHost Host { get; }

    public FixedFrameClock Clock { get; }

    public ScriptedInput Input { get; } = new();

    public int Frames => Host.Time.FrameCount;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame(Clock);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Clock.Seconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        _ambient.Dispose();
    }
}
