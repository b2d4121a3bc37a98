using Edgewise.Engine.Logging;
using Edgewise.Game.Level;

namespace Edgewise.Game.Content;

/// <summary>
/// Builds every level's backdrop on a worker, once per process, when the game scene is first built: the level a
/// win or a retry loads next then finds its backdrop made, and its loading frame does not build it.
/// </summary>
public static class BackdropWarmUp
{
    private static int _started;

    public static void Start(IReadOnlyList<LevelData> levels)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var wanted = levels.Select(l => (l.Theme, LevelBuilder.Length(l))).Distinct().ToArray();
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            try
            {
                foreach (var (theme, length) in w) Scenery.Backdrop(theme, length);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only a level load's speed is at stake: the load builds its own backdrop, and reports its own trouble.
                Log.Warning($"Backdrop warm-up failed: {e.Message}");
            }
        }, wanted, preferLocal: false);
    }
}
