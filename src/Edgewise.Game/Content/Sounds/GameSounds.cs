using Edgewise.Engine.Audio;

namespace Edgewise.Game.Content.Sounds;

/// <summary>
/// The game's whole sound set, made in memory: the five themed loops and the effects, under the resource paths
/// the sound manager asks for. <see cref="MakeAll"/> makes them in parallel; <see cref="Register"/> starts that
/// off the main thread at start-up so no frame waits for it, and the sound manager starts a clip asked for early once it is ready.
/// </summary>
public static class GameSounds
{
    /// <summary>Every clip's path and maker: the music first, in theme order.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> Makers { get; } =
        GameMusic.All.Select(t => (t.Name, (Func<AudioClip>)(() => MusicComposer.Compose(t))))
            .Concat(GameSoundEffects.All)
            .ToList();

    /// <summary>Makes the whole set, spread over the machine's cores.</summary>
    public static IReadOnlyList<AudioClip> MakeAll()
    {
        var clips = new AudioClip[Makers.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Makers[i].Make());
        return clips;
    }

    /// <summary>Starts making every clip in the background and registers each path to wait for its own clip.</summary>
    public static void Register(AudioClipLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var (path, make) in Makers)
        {
            var task = Task.Run(make);
            library.Register(path, () => task.GetAwaiter().GetResult(), () => task.IsCompleted);
        }
    }

    /// <summary>Bytes of sample data in a set of clips.</summary>
    public static long SampleBytes(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        return clips.Sum(c => (long)c.Samples.Length * sizeof(short));
    }
}
