using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Effects;

/// <summary>What an effect emits and how its particles move. The presets below are the game's effects.</summary>
public sealed record ParticleStyle
{
    /// <summary>Particles emitted at once when the effect plays.</summary>
    public int BurstCount { get; init; }

    /// <summary>Particles per second while the effect runs.</summary>
    public float Rate { get; init; }

    /// <summary>How long the effect emits (the last particles then live out their lifetime).</summary>
    public float Duration { get; init; }

    public float MinSpeed { get; init; } = 1f;
    public float MaxSpeed { get; init; } = 3f;
    public float MinLifetime { get; init; } = 0.4f;
    public float MaxLifetime { get; init; } = 0.8f;
    public float MinSize { get; init; } = 0.05f;
    public float MaxSize { get; init; } = 0.12f;

    /// <summary>Main direction of emission (local to the effect's object).</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitY;

    /// <summary>0 emits along <see cref="Direction"/> only, 1 in every direction.</summary>
    public float Spread { get; init; } = 1f;

    /// <summary>Particles start this far from the centre, at random.</summary>
    public float Radius { get; init; }

    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }

    /// <summary>The size a particle ends at, as a fraction of its start size.</summary>
    public float EndSizeFactor { get; init; } = 0.2f;

    public bool FadeOut { get; init; } = true;

    public ParticleShape Shape { get; init; } = ParticleShape.Glow;

    public Color[] Colors { get; init; } = [Color.White];

    public int MaxParticles { get; init; } = 256;

    public static ParticleStyle Burst(Color color) => new()
    {
        BurstCount = 24, MinSpeed = 2f, MaxSpeed = 5f, MinLifetime = 0.35f, MaxLifetime = 0.7f,
        MinSize = 0.08f, MaxSize = 0.16f, Drag = 2f, Shape = ParticleShape.Chunk, Colors = [color, Color.Lerp(color, Color.White, 0.5f)],
        Gravity = new Vector3(0, -6f, 0),
    };

    public static ParticleStyle Sparks() => new()
    {
        BurstCount = 18, MinSpeed = 4f, MaxSpeed = 9f, MinLifetime = 0.15f, MaxLifetime = 0.35f,
        MinSize = 0.04f, MaxSize = 0.09f, Drag = 4f, Shape = ParticleShape.Glow, Gravity = new Vector3(0, -4f, 0),
        Colors = [new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.2f), Color.White],
    };

    public static ParticleStyle Confetti() => new()
    {
        BurstCount = 80, MinSpeed = 6f, MaxSpeed = 11f, MinLifetime = 1.8f, MaxLifetime = 2.8f,
        MinSize = 0.1f, MaxSize = 0.18f, Drag = 1.6f, Spread = 0.35f, EndSizeFactor = 1f, FadeOut = false,
        Shape = ParticleShape.Flake, Gravity = new Vector3(0, -3.5f, 0),
        Colors =
        [
            Color.FromHex("#ff4d6d"), Color.FromHex("#ffd23f"), Color.FromHex("#3bceac"),
            Color.FromHex("#4d9de0"), Color.FromHex("#b388eb"), Color.FromHex("#ff8c42"),
        ],
    };

    public static ParticleStyle HealGlow() => new()
    {
        Rate = 40f, Duration = 0.8f, MinSpeed = 0.6f, MaxSpeed = 1.4f, MinLifetime = 0.6f, MaxLifetime = 1f,
        MinSize = 0.1f, MaxSize = 0.2f, Spread = 0.15f, Radius = 0.45f, Gravity = new Vector3(0, 0.8f, 0),
        EndSizeFactor = 0.4f, Shape = ParticleShape.Glow, Colors = [new Color(0.4f, 1f, 0.5f), new Color(0.75f, 1f, 0.7f)],
    };
}
