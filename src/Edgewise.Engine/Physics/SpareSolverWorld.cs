using Edgewise.Engine.Logging;
using Jitter2;

namespace Edgewise.Engine.Physics;

/// <summary>
/// One empty solver world kept made ahead, on a worker: making a world takes fresh memory (about 1 ms, at times
/// 5-17 ms), and a level load made it inside the loading frame. A scene takes the spare, and a worker makes the
/// next one. A spare never used is a world that was never stepped, the same as a new one.
/// </summary>
internal static class SpareSolverWorld
{
    private static World? _spare;
    private static int _making;

    /// <summary>True while a spare is made and waiting (for tests).</summary>
    internal static bool Ready => Volatile.Read(ref _spare) is not null;

    /// <summary>The spare world if one is ready (a new one otherwise); a worker then makes the next spare.</summary>
    public static World Take()
    {
        var world = Interlocked.Exchange(ref _spare, null) ?? new World();
        MakeNext();
        return world;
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
}
