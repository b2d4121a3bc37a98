using System.Numerics;

namespace Edgewise.Engine.Audio;

/// <summary>
/// The back end with no device: it plays nothing and remembers what it was asked to play, so headless
/// runs and tests can see which sounds the game started.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice;

    public readonly record struct Voice(AudioClip Clip, float Volume, bool Loop, Vector3? Position, float Pitch = 1f);

    public bool IsAudible => false;

    /// <summary>Every start, in order.</summary>
    public List<Voice> Started { get; } = new();

    public IReadOnlyDictionary<int, Voice> Playing => _voices;

    public int Play(AudioClip clip, float volume, bool loop, Vector3? position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(clip, volume, loop, position);
        Started.Add(v);
        _voices[++_nextVoice] = v;
        return _nextVoice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _voices[voice] = v with { Pitch = pitch };
        // The start list shows what was heard, so a pitched start is recorded with its pitch.
        var i = Started.LastIndexOf(v);
        if (i >= 0) Started[i] = v with { Pitch = pitch };
    }

    public void Update(Vector3 listener) { }

    public void Dispose() => _voices.Clear();
}
