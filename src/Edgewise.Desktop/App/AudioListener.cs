using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.App;

/// <summary>Moves the ear to the main camera each frame and lets the audio device refill its streams.</summary>
internal static class AudioListener
{
    public static void Update(IAudioBackend audio, GameHost host) => audio.Update(host.MainCamera?.Transform.Position ?? Vector3.Zero);
}
