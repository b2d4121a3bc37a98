using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Audio;

/// <summary>
/// A sound source on a scene object: a clip, a loop flag and a volume. Whether it is playing follows the
/// clip's length in real (unscaled) time, so a silent machine reports the same as one with speakers.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private double _startedAt = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>Playback speed and pitch together (2 is an octave up and half as long); set before <see cref="Play"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 4f);
    }

    public bool Loop { get; set; }

    /// <summary>Played at its object's position (one-shot sounds in the world), or flat.</summary>
    public bool Positional { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend(Host).SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (_startedAt < 0 || Clip is null || IsDestroyed) return false;
            if (Loop) return true;
            return Time.SinceStartup - _startedAt < Clip.LengthSeconds / _pitch;
        }
    }

    public void Play()
    {
        StopVoice();
        if (Clip is null) return;
        _startedAt = Time.SinceStartup;
        var backend = Backend(Host);
        _voice = backend.Play(Clip, _volume, Loop, Positional ? Transform.Position : null);
        if (_voice != 0 && _pitch != 1f) backend.SetPitch(_voice, _pitch);
    }

    public void Stop()
    {
        StopVoice();
        _startedAt = -1;
    }

    protected internal override void OnDestroyRequested() => Stop();

    /// <summary>Plays a clip once at a world point on a temporary source that removes itself when done.</summary>
    public static AudioSource? PlayClipAtPoint(GameHost host, AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (clip is null) return null;
        var go = GameObject.Create(host, "One shot audio", position);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Positional = true;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        go.Destroy(clip.LengthSeconds / source.Pitch + 0.05f);
        return source;
    }

    /// <summary>The host's audio back end; silence when the front end registered none.</summary>
    public static IAudioBackend Backend(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var backend = host.Services.TryGet<IAudioBackend>();
        if (backend is null)
        {
            backend = new SilentAudioBackend();
            host.Services.Set(backend);
        }
        return backend;
    }

    private void StopVoice()
    {
        if (_voice == 0) return;
        Backend(Host).Stop(_voice);
        _voice = 0;
    }
}
