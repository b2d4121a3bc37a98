using Edgewise.Engine.Scene;

namespace Edgewise.Game.Shared;

/// <summary>
/// Whether the debug keys act. A phone has no keyboard, but every desktop player does, and these keys hand
/// out free revives, progress and immunity, so they work only when the game is started with --debug.
/// The switch is the host's own: a second host (a test's, the sponsor spot's) is not put in debug mode by the first.
/// </summary>
public static class DebugMode
{
    /// <summary>The switch of the host running on this thread; off where no host runs.</summary>
    public static bool Enabled
    {
        get => GameHost.Ambient is { } host && IsOn(host);
        set => Set(GameHost.Ambient ?? throw new InvalidOperationException("Debug mode belongs to a game host, and none is running."), value);
    }

    public static bool IsOn(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.TryGet<Switch>() is { On: true };
    }

    public static void Set(GameHost host, bool on)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Services.Set(new Switch(on));
    }

    private sealed record Switch(bool On);
}
