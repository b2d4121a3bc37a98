using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Jitter2;

namespace Edgewise.Engine.Physics;

/// <summary>
/// One empty solver world kept made ahead, on a worker, with its headroom reserved (<see cref="SolverHeadroom"/>):
/// making a world takes fresh memory (about 1 ms, at times 5-17 ms) and reserving its headroom steps a throwaway
/// crowd (about 6 ms), and a level load did both inside the loading frame. A scene that wants headroom takes the
/// spare, and a worker makes the next one; a scene that wants none gets a new world. The spare is made with the
/// default settings (the game's), so the buffers the reservation grows are those the game's solving uses; the
/// scene then applies its own settings. Like the headroom, it leaves the world empty.
/// </summary>
internal static class SpareSolverWorld
{
    private static World? _spare;
    private static int _making;

    /// <summary>True while a spare is made and waiting (for tests).</summary>
    internal static bool Ready => Volatile.Read(ref _spare) is not null;

    /// <summary>
    /// For a scene that wants headroom, the spare if one is ready (<paramref name="reserved"/>), and a worker makes the
    /// next; otherwise, or when none is ready, a new world without it.
    /// </summary>
    public static World Take(bool withHeadroom, out bool reserved)
    {
        reserved = false;
        if (!withHeadroom) return new World();
        var spare = Interlocked.Exchange(ref _spare, null);
        MakeNext();
        if (spare is null) return new World();
        reserved = true;
        return spare;
    }

    private static void MakeNext()
    {
        if (Interlocked.Exchange(ref _making, 1) != 0) return;
        // Made a frame or so later, not while the scene that took the spare is still being built on the main thread.
        Task.Delay(MakeAfter).ContinueWith(static _ => Fill(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Fill()
    {
        do
        {
            try
            {
                if (Volatile.Read(ref _spare) is null)
                {
                    var made = new World();
                    PhysicsWorld.Configure(made, DefaultSettings);
                    SolverHeadroom.Reserve(made, TimeState.DefaultFixedDeltaTime, multiThreaded: false);
                    if (Interlocked.CompareExchange(ref _spare, made, null) is not null) made.Dispose();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The next scene then makes its own world, as it did before there were spares.
                Log.Warning($"Spare physics world not made: {e.Message}");
                Volatile.Write(ref _making, 0);
                return;
            }
            Volatile.Write(ref _making, 0);
        }
        // A scene that took the spare while this one was being made could not ask for another: make it now.
        while (Volatile.Read(ref _spare) is null && Interlocked.Exchange(ref _making, 1) == 0);
    }

    private static readonly TimeSpan MakeAfter = TimeSpan.FromMilliseconds(20);

    private static readonly PhysicsSettings DefaultSettings = new();
}
