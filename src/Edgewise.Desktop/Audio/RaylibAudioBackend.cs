using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Raylib_cs;

namespace Edgewise.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. Each clip becomes one sound, loaded from its in-memory WAV on first use;
/// each play is an alias of it so that the same clip can overlap itself. Positional sounds are panned and
/// softened by their distance to the listener.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Sound> _loaded = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private Vector3 _listener;

    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public Vector3? Position;
        public float Volume;
    }

    private RaylibAudioBackend() { }

    public bool IsAudible => true;

    /// <summary>Opens the audio device; null when there is none (the game then runs silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device: the game runs without sound.");
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop, Vector3? position)
    {
        ArgumentNullException.ThrowIfNull(clip);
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

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Apply(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void Update(Vector3 listener)
    {
        _listener = listener;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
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
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPan(v.Sound, pan);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        _voices.Clear();
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
