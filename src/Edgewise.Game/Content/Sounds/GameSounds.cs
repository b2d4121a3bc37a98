using Edgewise.Engine.Audio;
using Edgewise.Game.Services;

namespace Edgewise.Game.Content.Sounds;

/// <summary>
/// The game's whole sound set, made in memory: the five themed loops and the effects, under the resource paths
/// the sound manager asks for. <see cref="MakeAll"/> makes them on every core (the exporter, the bench);
/// <see cref="Register"/> makes them one by one on a single background thread while the game starts, so the
/// launch screen keeps the rest of the machine, and the sound manager starts a clip asked for early once it is ready.
/// </summary>
public static class GameSounds
{
    /// <summary>Every clip's path and maker: the music first, in theme order.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> Makers { get; } = MakersFor(spread: true);

    /// <summary>
    /// The makers in the order the start-up thread runs them, each on one core: the press first (the launch
    /// screen's buttons), then the tracks, then the fight's sounds.
    /// </summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> InTurn { get; } =
        MakersFor(spread: false).OrderBy(m => m.Path == SoundId.PathOf(SoundId.Press) ? 0 : 1).ToList();

    /// <summary>Makes the whole set, spread over the machine's cores.</summary>
    public static IReadOnlyList<AudioClip> MakeAll()
    {
        var clips = new AudioClip[Makers.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Makers[i].Make());
        return clips;
    }

    /// <summary>Starts making every clip on a background thread and registers each path to wait for its own clip.</summary>
    public static void Register(AudioClipLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var makers = InTurn;
        var made = makers.Select(_ => new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        for (var i = 0; i < makers.Count; i++)
        {
            var task = made[i].Task;
            library.Register(makers[i].Path, () => task.GetAwaiter().GetResult(), () => task.IsCompleted);
        }
        var thread = new Thread(() =>
        {
            for (var i = 0; i < makers.Count; i++)
            {
                try
                {
                    made[i].SetResult(makers[i].Make());
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    made[i].SetException(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "Sound maker",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>Bytes of sample data in a set of clips.</summary>
    public static long SampleBytes(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        return clips.Sum(c => (long)c.Samples.Length * sizeof(short));
    }

    private static List<(string Path, Func<AudioClip> Make)> MakersFor(bool spread) =>
        GameMusic.All.Select(t => (t.Name, (Func<AudioClip>)(() => MusicComposer.Compose(t, spread))))
            .Concat(GameSoundEffects.All)
            .ToList();
}
