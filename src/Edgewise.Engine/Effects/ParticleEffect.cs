using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Effects;

/// <summary>
/// A particle effect simulated in the engine and drawn by the front end: it emits a burst and/or a stream,
/// moves its particles each frame and, when asked, removes its object once everything it emitted has died.
/// </summary>
public sealed class ParticleEffect : Component, IFrameUpdate
{
    internal override void RegisterWith(SceneRegistry registry) => registry.Add(this);

    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _emitDebt;
    private bool _emitting;
    private bool _finishedOnce;

    public ParticleStyle Style { get; set; } = ParticleStyle.Sparks();

    /// <summary>Starts by itself when the object first runs.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Destroys the effect's object once it has played and its last particle died.</summary>
    public bool RemoveWhenDone { get; set; }

    /// <summary>Emission keeps going while true (the duration then only sets the stream's cycle).</summary>
    public bool Looping { get; set; }

    public bool IsPlaying => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Raised once when the effect has finished playing (no emission left, no particle alive).</summary>
    public event Action<ParticleEffect>? Finished;

    protected internal override void OnStart()
    {
        if (PlayOnStart && !_emitting) Play();
    }

    public void Play()
    {
        EnsureCapacity();
        _elapsed = 0f;
        _emitDebt = 0f;
        _emitting = Style.Rate > 0 && (Style.Duration > 0 || Looping);
        _finishedOnce = false;
        for (var i = 0; i < Style.BurstCount; i++) Emit();
        if (!_emitting && _count == 0) Finish();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops at once and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    public void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var style = Style;
        if (_emitting)
        {
            _elapsed += dt;
            var emitFor = dt;
            if (!Looping && _elapsed >= style.Duration)
            {
                emitFor -= _elapsed - style.Duration;
                _emitting = false;
            }
            _emitDebt += style.Rate * Math.Max(0f, emitFor);
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Emit();
            }
        }

        var drag = MathF.Max(0f, 1f - style.Drag * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + style.Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }

        if (!_emitting && _count == 0 && !_finishedOnce) Finish();
    }

    /// <summary>The size a particle is drawn at now.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (Style.EndSizeFactor - 1f) * p.Progress);

    /// <summary>The opacity a particle is drawn at now.</summary>
    public float AlphaOf(in Particle p) => p.Color.A * (Style.FadeOut ? 1f - p.Progress * p.Progress : 1f);

    private void Finish()
    {
        _finishedOnce = true;
        Finished?.Invoke(this);
        if (RemoveWhenDone && !GameObject.IsDestroyed) GameObject.Destroy();
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != Style.MaxParticles) Array.Resize(ref _particles, Math.Max(1, Style.MaxParticles));
        _count = Math.Min(_count, _particles.Length);
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var style = Style;
        var rng = Random;
        var dir = style.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(style.Direction) : Vector3.UnitY;
        var random = rng.OnUnitSphere();
        var d = Vector3.Normalize(Vector3.Lerp(dir, random, Math.Clamp(style.Spread, 0f, 1f)) + dir * 1e-4f);
        var rot = Transform.Rotation;
        d = Vector3.Transform(d, rot);
        var start = Transform.Position;
        if (style.Radius > 0)
        {
            var c = rng.InsideUnitCircle() * style.Radius;
            start += Vector3.Transform(new Vector3(c.X, 0f, c.Y), rot);
        }
        var colors = style.Colors;
        _particles[_count++] = new Particle
        {
            Position = start,
            Velocity = d * rng.Range(style.MinSpeed, style.MaxSpeed),
            Color = colors.Length == 0 ? Rendering.Color.White : colors[rng.Next(colors.Length)],
            Size = rng.Range(style.MinSize, style.MaxSize),
            Lifetime = rng.Range(style.MinLifetime, style.MaxLifetime),
            Spin = rng.Range(-12f, 12f),
            Angle = rng.Range(0f, MathF.PI * 2f),
        };
    }

    /// <summary>Makes an object with a playing effect at a world point; it removes itself when done unless told otherwise.</summary>
    public static ParticleEffect Spawn(GameHost host, ParticleStyle style, Vector3 position, bool removeWhenDone = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        var go = GameObject.Create(host, "Effect", position);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Style = style;
        fx.RemoveWhenDone = removeWhenDone;
        fx.Play();
        return fx;
    }
}
