using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;

namespace Edgewise.Game.Services;

/// <summary>
/// The app's one audio service: a music source, a pool of sources for short sounds, the clip cache and the two
/// saved volumes. It lives on an object that survives scene loads, so music carries on across level reloads.
/// </summary>
public sealed class SoundManager : Component, IPressFeedback
{
    /// <summary>How long the old track fades before the new one starts.</summary>
    public const float MusicFadeSeconds = 0.5f;

    /// <summary>Finished sources kept for reuse; enough for a burst of coins and hits at once.</summary>
    public const int DefaultPoolCount = 8;

    /// <summary>Starts of one sound in one frame beyond this are dropped, so twenty coins at once stay a patter, not a roar.</summary>
    public const int MaxStartsPerFrame = 2;

    private static readonly InstanceSlot<SoundManager> instance = new();

    public Dictionary<int, string> audioPathDict = new();
    public AudioSource musicAudioSource = null!;
    public List<AudioSource> unusedSoundAudioSourceList = new();
    public List<AudioSource> usedSoundAudioSourceList = new();
    public Dictionary<int, AudioClip?> audioClipDict = new();
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public int poolCount = DefaultPoolCount;

    /// <summary>Semitones of each coin tick along a burst: up a major pentatonic, then held at the top.</summary>
    private static readonly int[] CoinSteps = [0, 2, 4, 7, 9, 12, 14, 16, 19];

    /// <summary>A coin after a pause longer than this starts a new burst at the bottom of the run.</summary>
    public const float CoinBurstGap = 0.4f;

    private readonly Dictionary<int, int> _startsThisFrame = new();
    private double _lastCoinAt = double.NegativeInfinity;
    private int _coinsInBurst;
    private int _pendingTheme = -1;
    private int _countedFrame = -1;
    private Tween _fade;

    /// <summary>The live manager, or null before one is made (and after its object is gone).</summary>
    public static SoundManager? Instance => instance.Value;

    /// <summary>Every sound this manager started, oldest first, when <see cref="RecordPlays"/> is on (tests and scripted checks).</summary>
    public List<string> Played { get; } = new();

    /// <summary>Keeps <see cref="Played"/>; in debug runs each start is also written to the log.</summary>
    public bool RecordPlays { get; set; }

    /// <summary>The manager of the running app, made on an object of its own the first time it is asked for.</summary>
    public static SoundManager Ensure(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (instance.Get(host) is { } live) return live;
        return GameObject.Create(host, "SoundManager").AddComponent<SoundManager>();
    }

    protected override void OnCreate()
    {
        // A second manager on this host goes; another host's manager is that host's business.
        if (!instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
        audioPathDict = new Dictionary<int, string>();
        foreach (var (id, path) in SoundId.Paths) audioPathDict[id] = path;
        // Left at the source's default: the volumes below are applied when a track or sound starts.
        musicAudioSource = GameObject.AddComponent<AudioSource>();
        unusedSoundAudioSourceList = new List<AudioSource>();
        usedSoundAudioSourceList = new List<AudioSource>();
        // Room for every clip from the start: the first hit sound of a fight must not grow the cache.
        audioClipDict = new Dictionary<int, AudioClip?>(audioPathDict.Count);
        musicVolume = SaveData.GetFloat(Constants.MusicVolume, 1f);
        soundVolume = SaveData.GetFloat(Constants.SoundVolume, 1f);
        RecordPlays = DebugMode.Enabled;
        Host.Services.Set<IPressFeedback>(this);
    }

    /// <summary>Every button and switch press of the interface.</summary>
    public void Pressed(Selectable control)
    {
        if (!IsDestroyed) PlaySound(SoundId.Press);
    }

    /// <summary>A coin counted: a tick that climbs a step with every other coin of a burst, so a stream of coins rises.</summary>
    public void PlayCoinTick()
    {
        var now = Time.SinceStartup;
        _coinsInBurst = now - _lastCoinAt > CoinBurstGap ? 0 : _coinsInBurst + 1;
        _lastCoinAt = now;
        var semitones = CoinSteps[Math.Min(_coinsInBurst / 2, CoinSteps.Length - 1)];
        PlaySound(SoundId.CoinTick, pitch: MathF.Pow(2f, semitones / 12f));
    }

    protected override void OnDestroy()
    {
        // A live manager elsewhere on the host keeps its place.
        instance.Release(this);
    }

    /// <summary>The clip of a sound id, or null; a path that gives no clip is remembered as empty and never tried again.</summary>
    public AudioClip? GetAudioClip(int id)
    {
        if (audioClipDict.TryGetValue(id, out var cached)) return cached;
        if (!audioPathDict.TryGetValue(id, out var path)) return null;
        var library = Host.Services.TryGet<AudioClipLibrary>();
        // A clip still being made is not remembered as missing: it is simply not there yet.
        if (library is not null && !library.IsReady(path)) return null;
        var clip = library?.Load(path);
        audioClipDict[id] = clip;
        return clip;
    }

    /// <summary>Fades the current track out over half a second, then starts <paramref name="id"/> at the music volume.</summary>
    public void LoadAndPlayMusic(int id, bool loop)
    {
        // A second switch during a fade replaces the first: only the last track asked for starts.
        if (_fade.IsActive) _fade.Kill();
        var source = musicAudioSource;
        // The fade never rises above the music volume, so turning the music off mid-fade silences it at once.
        _fade = this.TweenFloat(() => source.Volume, v => source.Volume = MathF.Min(v, musicVolume), 0f, MusicFadeSeconds)
            .OnComplete(() =>
            {
                source.Clip = GetAudioClip(id);
                source.Loop = loop;
                source.Volume = musicVolume;
                if (source.Clip is null)
                {
                    source.Stop();
                    return;
                }
                source.Play();
                Record(id, source.Volume);
            });
    }

    /// <summary>
    /// The level's track: carries on without a break when it is already playing (a retry or a revive), and
    /// otherwise fades over to it.
    /// </summary>
    public void PlayThemeMusic(int id)
    {
        _pendingTheme = id;
        if (!IsReady(id))
        {
            // The track is still being made (the first seconds after start-up): start it once it is there,
            // unless another level asked for another track meanwhile.
            WatchOnce(() => IsReady(id), () =>
            {
                if (_pendingTheme == id) PlayThemeMusic(id);
            });
            return;
        }
        var clip = GetAudioClip(id);
        if (clip is not null && ReferenceEquals(musicAudioSource.Clip, clip) && musicAudioSource.IsPlaying && !_fade.IsActive) return;
        LoadAndPlayMusic(id, loop: true);
    }

    /// <summary>Whether the clip of <paramref name="id"/> can be had without waiting (true for an id with no clip).</summary>
    public bool IsReady(int id) =>
        audioClipDict.ContainsKey(id) || !audioPathDict.TryGetValue(id, out var path) || Host.Services.TryGet<AudioClipLibrary>()?.IsReady(path) != false;

    /// <summary>Switches the track at once, at the music volume (so a player who turned sound off hears nothing).</summary>
    public void PlayMusic(int id, bool loop)
    {
        var clip = GetAudioClip(id);
        if (clip is null) return;
        if (_fade.IsActive) _fade.Kill();
        musicAudioSource.Clip = clip;
        musicAudioSource.Loop = loop;
        musicAudioSource.Volume = musicVolume;
        musicAudioSource.Play();
        Record(id, musicAudioSource.Volume);
    }

    /// <summary>Stops whatever track plays; the id is not compared with it.</summary>
    public void StopMusic(int id)
    {
        if (IsPlayingMusic(id)) musicAudioSource.Stop();
    }

    /// <summary>Whether the music source plays anything (the id is not compared with the clip).</summary>
    public bool IsPlayingMusic(int id) => musicAudioSource is { IsDestroyed: false } && musicAudioSource.IsPlaying;

    /// <summary>
    /// Plays a short sound on a pooled source; <paramref name="action"/> runs once it has ended, after the source
    /// went back to the pool. A sound with no clip plays nothing and never runs the action; one dropped by the
    /// per-frame limit runs it at once.
    /// </summary>
    public void PlaySound(int id, Action? action = null, float pitch = 1f)
    {
        var clip = GetAudioClip(id);
        if (clip is null) return;
        if (!TakeStart(id))
        {
            action?.Invoke();
            return;
        }
        AudioSource source;
        if (unusedSoundAudioSourceList.Count > 0)
        {
            // A reused source keeps the volume it was given (ChangeSoundVolume reaches the idle list too).
            source = UnusedToUsed();
        }
        else
        {
            AddAudioSource();
            source = UnusedToUsed();
            source.Volume = soundVolume;
            source.Loop = false;
        }
        source.Clip = clip;
        source.Pitch = pitch;
        source.Play();
        Record(id, source.Volume);
        StartRoutine(WaitPlayEnd(source, action));
    }

    /// <summary>Plays a sound by its resource path ("Sound/money-drop2"); an unknown path plays nothing.</summary>
    public void PlaySound(string path, Action? action = null)
    {
        foreach (var (id, p) in audioPathDict)
        {
            if (p == path)
            {
                PlaySound(id, action);
                return;
            }
        }
    }

    /// <summary>Plays a clip once at a world point, at the sound volume.</summary>
    public void Play3dSound(int id, Vector3 position, float pitch = 1f)
    {
        var clip = GetAudioClip(id);
        if (clip is null || !TakeStart(id)) return;
        var source = AudioSource.PlayClipAtPoint(Host, clip, position, soundVolume, pitch);
        if (source is not null) Record(id, source.Volume);
    }

    /// <summary>Waits, a frame at a time, for the source to stop; then returns it to the pool and runs the action.</summary>
    public IEnumerator<Wait> WaitPlayEnd(AudioSource audioSource, Action? action)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        while (!audioSource.IsDestroyed && audioSource.IsPlaying) yield return Wait.NextFrame;
        UsedToUnused(audioSource);
        action?.Invoke();
    }

    /// <summary>Moves the first idle source to the busy list. Only called with a source idle.</summary>
    public AudioSource UnusedToUsed()
    {
        var source = unusedSoundAudioSourceList[0];
        unusedSoundAudioSourceList.RemoveAt(0);
        usedSoundAudioSourceList.Add(source);
        return source;
    }

    /// <summary>An idle source: the first waiting one (moved to the busy list), or a new one added to the idle list.</summary>
    public AudioSource AddAudioSource()
    {
        if (unusedSoundAudioSourceList.Count > 0) return UnusedToUsed();
        var source = GameObject.AddComponent<AudioSource>();
        unusedSoundAudioSourceList.Add(source);
        return source;
    }

    /// <summary>Takes a finished source off the busy list and keeps it for reuse, or destroys it when the pool is full.</summary>
    public void UsedToUnused(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        usedSoundAudioSourceList.Remove(audioSource);
        if (unusedSoundAudioSourceList.Count >= poolCount)
        {
            audioSource.DestroySelf();
            return;
        }
        if (!audioSource.IsDestroyed && !unusedSoundAudioSourceList.Contains(audioSource)) unusedSoundAudioSourceList.Add(audioSource);
    }

    /// <summary>Sets and saves the music volume; the playing track follows at once.</summary>
    public void ChangeMusicVolume(float volume)
    {
        musicVolume = volume;
        musicAudioSource.Volume = volume;
        SaveData.SetFloat(Constants.MusicVolume, volume);
    }

    /// <summary>Sets and saves the sound volume; every source, idle and busy, follows at once.</summary>
    public void ChangeSoundVolume(float volume)
    {
        soundVolume = volume;
        foreach (var s in unusedSoundAudioSourceList) s.Volume = volume;
        foreach (var s in usedSoundAudioSourceList) s.Volume = volume;
        SaveData.SetFloat(Constants.SoundVolume, volume);
    }

    private bool TakeStart(int id)
    {
        var frame = Time.FrameCount;
        if (frame != _countedFrame)
        {
            _startsThisFrame.Clear();
            _countedFrame = frame;
        }
        _startsThisFrame.TryGetValue(id, out var n);
        if (n >= MaxStartsPerFrame) return false;
        _startsThisFrame[id] = n + 1;
        return true;
    }

    private void Record(int id, float volume)
    {
        if (!RecordPlays) return;
        var path = audioPathDict.TryGetValue(id, out var p) ? p : id.ToString(CultureInfo.InvariantCulture);
        // A long debug session keeps the recent history only.
        if (Played.Count >= 4096) Played.RemoveRange(0, 2048);
        Played.Add(path);
        if (DebugMode.Enabled) Log.Info("Sound: " + path + " at volume " + volume.ToString("0.##", CultureInfo.InvariantCulture));
    }
}
