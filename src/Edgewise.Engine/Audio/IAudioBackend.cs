using System.Numerics;

namespace Edgewise.Engine.Audio;

/// <summary>
/// What makes the sound: raylib on a desktop with an audio device, silence otherwise. The engine keeps
/// track of what plays and for how long (from the clip's length), so the game behaves the same either way.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really comes out.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip and returns a voice number for later calls (0 when nothing started).</summary>
    int Play(AudioClip clip, float volume, bool loop, Vector3? position);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Playback speed and pitch of a started voice (1 is as made).</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Once per frame: where the listener is (for positional sounds), and housekeeping.</summary>
    void Update(Vector3 listener);
}
