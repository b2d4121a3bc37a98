namespace Edgewise.Engine.Effects;

/// <summary>How the front end draws a particle.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow that faces the camera (sparks, heal glows).</summary>
    Glow,

    /// <summary>A small flat square that tumbles (confetti).</summary>
    Flake,

    /// <summary>A small solid cube (debris, bursts).</summary>
    Chunk,
}
