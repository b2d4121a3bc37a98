using System.Numerics;

namespace Edgewise.Engine.Loop;

/// <summary>
/// The game's one random generator, seeded from the command line or the time, so a test or a replay can fix it.
/// Whole-number ranges include both bounds; real ranges are closed.
/// </summary>
public sealed class EngineRandom
{
#pragma warning disable RS0030 // the engine's generator is the one place that makes a System.Random
    private Random _random;

    public EngineRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }
#pragma warning restore RS0030

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>], both included.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max + 1);

    /// <summary>A whole number in [0, <paramref name="count"/> - 1]; 0 when count is 0 or less.</summary>
    public int Next(int count) => count <= 0 ? 0 : _random.Next(count);

    /// <summary>A real number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real number in [0, 1].</summary>
    public float Value => (float)(_random.Next(0, 1 << 24 | 1) / (double)(1 << 24));

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var len = v.Length();
            if (len > 1e-3f) return v / len;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
