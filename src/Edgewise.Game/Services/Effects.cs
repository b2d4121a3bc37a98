/*
 * Starts the ParticleEffect found on an object, doing nothing when the object is null, destroyed
 * or has none.
 */
using Edgewise.Engine.Effects;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Services;

/// <summary>Plays the particle effect an object carries.</summary>
public static class Effects
{
    public static void Play(GameObject? effectObject)
    {
        if (effectObject is null || effectObject.IsDestroyed) return;
        effectObject.GetComponent<ParticleEffect>()?.Play();
    }
}
