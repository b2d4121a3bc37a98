using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content.Enemies;

/// <summary>The burst of sparks where the hero's knife meets an enemy blade; it removes itself once played.</summary>
public static class ParrySparks
{
    public static readonly ObjectTemplate Template = new("ParrySparks", host =>
    {
        var go = GameObject.Create(host, "ParrySparks");
        var fx = go.AddComponent<ParticleEffect>();
        // Sized for the stage, not a close-up: a figure is about five units tall.
        fx.Style = ParticleStyle.Sparks() with
        {
            BurstCount = 36, MinSpeed = 7f, MaxSpeed = 17f, MinSize = 0.14f, MaxSize = 0.3f, MinLifetime = 0.2f, MaxLifetime = 0.45f,
            Colors = [new Color(1f, 0.95f, 0.6f), new Color(1f, 0.8f, 0.25f), Color.White],
        };
        fx.PlayOnStart = true;
        fx.RemoveWhenDone = true;
        return go;
    });
}
