using System.Numerics;
using System.Runtime.InteropServices;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Raylib_cs;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. Each clip becomes one sound, loaded from its in-memory WAV on first use;
/// each play is an alias of it so that the same clip can overlap itself. Positional sounds are panned and
/// softened by their distance to the listener. A looping voice (a music track) streams instead: raylib wraps a
/// stream inside its buffer, so the loop joins without the gap a restarted sound would leave, and a stream
/// holds only our 16-bit WAV rather than a full decoded copy.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Sound> _loaded = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private Vector3 _listener;

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public byte* MusicBytes;
        public bool Streams;
        public bool Loop;
        public Vector3? Position;
        public float Volume;
    }

    private RaylibAudioBackend() { }

    public bool IsAudible => true;

    /// <summary>Opens the audio device; null when there is none (the game then runs silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // A machine without sound is told so once, in the game's own line below, not also in raylib's warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("No audio device: the game runs without sound.");
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop, Vector3? position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (loop) return PlayStream(clip, volume, position);
        if (clip.BackendHandle is not Sound source)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            source = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(source))
            {
                Log.Warning($"The sound '{clip.Name}' could not be loaded.");
                return 0;
            }
            clip.BackendHandle = source;
            _loaded.Add(source);
        }
        var voice = new Voice { Sound = Raylib.LoadSoundAlias(source), Loop = loop, Position = position, Volume = volume };
        Apply(voice);
        Raylib.PlaySound(voice.Sound);
        _voices[++_nextVoice] = voice;
        return _nextVoice;
    }

    private int PlayStream(AudioClip clip, float volume, Vector3? position)
    {
        // raylib reads the stream from these bytes for as long as it plays, so they live in native memory until unloaded.
        var wav = clip.ToWav();
        var bytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(bytes, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(bytes);
            Log.Warning($"The music '{clip.Name}' could not be loaded.");
            return 0;
        }
        music.Looping = true;
        var voice = new Voice { Music = music, MusicBytes = bytes, Streams = true, Loop = true, Position = position, Volume = volume };
        Apply(voice);
        Raylib.PlayMusicStream(music);
        _voices[++_nextVoice] = voice;
        return _nextVoice;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private static void Release(Voice v)
    {
        if (v.Streams)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.MusicBytes);
            v.MusicBytes = null;
            return;
        }
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streams) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Apply(v);
    }

    public void Update(Vector3 listener)
    {
        _listener = listener;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Streams)
            {
                Raylib.UpdateMusicStream(v.Music);
                continue;
            }
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private void Apply(Voice v)
    {
        var volume = Math.Clamp(v.Volume, 0f, 1f);
        var pan = 0.5f;
        if (v.Position is { } p)
        {
            var d = p - _listener;
            volume /= 1f + d.Length() * 0.04f;
            // raylib pans towards the left speaker as the value grows.
            pan = Math.Clamp(0.5f - d.X / 16f, 0.1f, 0.9f);
        }
        if (v.Streams)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPan(v.Music, pan);
            return;
        }
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPan(v.Sound, pan);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
