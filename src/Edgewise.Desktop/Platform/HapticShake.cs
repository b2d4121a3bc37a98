using System.Numerics;
using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Shows haptic pulses on a machine with no motor: each pulse kicks a small camera shake that dies away
/// within a fraction of a second, stronger for a heavier pulse. The wobble is a fixed mix of sines, so it
/// does not draw on the game's random numbers.
/// </summary>
internal sealed class HapticShake
{
    /// <summary>Shake amplitude in world units at full strength.</summary>
    public const float MaxOffset = 0.22f;

    /// <summary>Strength lost per second.</summary>
    public const float Decay = 3.2f;

    private float _time;

    /// <summary>0 (still) to 1; the offset grows with its square, so small pulses stay subtle.</summary>
    public float Strength { get; private set; }

    public static float StrengthOf(HapticKind kind) => kind switch
    {
        HapticKind.Light => 0.3f,
        HapticKind.Medium => 0.5f,
        _ => 0.8f,
    };

    public void Pulse(HapticKind kind) => Strength = MathF.Min(1f, MathF.Max(Strength, StrengthOf(kind)) + 0.1f);

    /// <summary>Advances by <paramref name="dt"/> real seconds and returns this frame's offset.</summary>
    public Vector3 Step(float dt)
    {
        _time += dt;
        Strength = MathF.Max(0f, Strength - Decay * dt);
        var amp = Strength * Strength * MaxOffset;
        if (amp <= 0f) return Vector3.Zero;
        return new Vector3(MathF.Sin(_time * 71f) + 0.5f * MathF.Sin(_time * 137f), MathF.Sin(_time * 53f + 1.3f) + 0.5f * MathF.Sin(_time * 97f + 0.4f), 0f) * (amp / 1.5f);
    }

    /// <summary>Applies this frame's offset to the scene's virtual camera(s).</summary>
    public void Apply(IEnumerable<VirtualCamera> cameras, float dt)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        var offset = Step(dt);
        foreach (var c in cameras) c.ShakeOffset = offset;
    }
}
