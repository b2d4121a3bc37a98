using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Game.Combat.Feel;

/// <summary>
/// The fight's feedback that belongs to no single body: a hit pause and a brief slow-down of game time, the
/// camera's knock when the hero is hurt, and the sparks that show where damage landed. Time is counted in
/// real seconds, so a pause ends however far game time has been slowed.
/// </summary>
public sealed class FightFeel : Component, IFrameUpdate
{
    /// <summary>The freeze on a kill: about four frames at 60 fps.</summary>
    public const float KillPauseSeconds = 0.07f;

    /// <summary>The slow-down on a cut: game time at this fraction for <see cref="CutSlowSeconds"/> real seconds.</summary>
    public const float CutSlowScale = 0.3f;

    public const float CutSlowSeconds = 0.16f;

    /// <summary>Largest camera knock, in world units, at full strength.</summary>
    public const float MaxKick = 0.6f;

    /// <summary>Knock strength lost per real second.</summary>
    public const float KickDecay = 2.5f;

    private static readonly InstanceSlot<FightFeel> _instance = new();

    public VirtualCamera? vCamera;

    private float _pauseLeft;
    private float _slowLeft;
    private float _slowScale = 1f;
    private float _kick;
    private float _clock;

    public static FightFeel? Instance => _instance.Value;

    /// <summary>How strong the camera's knock is now, 0 (still) to 1.</summary>
    public float Kick => _kick;

    /// <summary>True while a hit pause holds game time still.</summary>
    public bool Paused => _pauseLeft > 0f;

    protected override void OnCreate() => _instance.Set(this);

    /// <summary>Holds game time still for <paramref name="seconds"/> of real time, from the next frame on.</summary>
    public void HitPause(float seconds)
    {
        _pauseLeft = MathF.Max(_pauseLeft, seconds);
        ApplyTimeScale();
    }

    /// <summary>Runs game time at <paramref name="scale"/> for <paramref name="seconds"/> of real time.</summary>
    public void SlowDown(float scale, float seconds)
    {
        _slowScale = _slowLeft > 0f ? MathF.Min(_slowScale, scale) : scale;
        _slowLeft = MathF.Max(_slowLeft, seconds);
        ApplyTimeScale();
    }

    /// <summary>
    /// Knocks the camera; a stronger knock replaces a weaker one that is dying away. Not while vibration is off: a
    /// player who switched it off asked for a screen that does not shake, and this is a shake like the haptic one.
    /// </summary>
    public void Knock(float strength)
    {
        if (!SaveData.GetBool(Constants.Vibate, true)) return;
        _kick = Math.Clamp(MathF.Max(_kick, strength), 0f, 1f);
    }

    /// <summary>A short burst of sparks at a world point, in the given colours.</summary>
    public void Sparks(Vector3 at, Color[] colors, int count = 18, float speed = 9f) => Sparks(at, KeptStyle(colors, count, speed));

    /// <summary>A burst of sparks in a style made beforehand (<see cref="SparkStyle"/>): what a hit uses.</summary>
    public void Sparks(Vector3 at, ParticleStyle style) => _sparks.Play(Host, at, style);

    /// <summary>The style of a spark burst: <paramref name="count"/> sparks up to <paramref name="speed"/>, in the given colours.</summary>
    public static ParticleStyle SparkStyle(Color[] colors, int count = 18, float speed = 9f) => ParticleStyle.Sparks() with
    {
        BurstCount = count, MinSpeed = speed * 0.4f, MaxSpeed = speed, MinSize = 0.12f, MaxSize = 0.26f,
        MinLifetime = 0.18f, MaxLifetime = 0.4f, Colors = [.. colors],
    };

    // Hits come many times a fight: their bursts replay from kept objects. A colouring that comes without a
    // style of its own (a cut's, in its material's colour) gets one made once and kept.
    private readonly EffectPool _sparks = new();
    private readonly List<ParticleStyle> _keptStyles = new();

    private ParticleStyle KeptStyle(Color[] colors, int count, float speed)
    {
        foreach (var s in _keptStyles)
        {
            if (s.BurstCount == count && s.MaxSpeed == speed && SameColours(s.Colors, colors)) return s;
        }
        var style = SparkStyle(colors, count, speed);
        _keptStyles.Add(style);
        return style;
    }

    // A loop, not a span's SequenceEqual: that is generic code over the colour struct, compiled at its first use,
    // and its first use was a cut in the middle of a fight (5-8 ms of compiling in that frame).
    private static bool SameColours(Color[] kept, Color[] colors)
    {
        if (kept.Length != colors.Length) return false;
        for (var i = 0; i < colors.Length; i++)
        {
            if (kept[i] != colors[i]) return false;
        }
        return true;
    }

    public void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        if (_pauseLeft > 0f) _pauseLeft -= dt;
        if (_slowLeft > 0f) _slowLeft -= dt;
        ApplyTimeScale();
        _kick = MathF.Max(0f, _kick - KickDecay * dt);
        if (vCamera is null || vCamera.IsDestroyed) return;
        var amp = _kick * _kick * MaxKick;
        // A fixed mix of sines, like the haptics shake, so the knock draws on none of the game's random numbers.
        vCamera.KickOffset = amp <= 0f ? Vector3.Zero : new Vector3(
            MathF.Sin(_clock * 61f) + 0.4f * MathF.Sin(_clock * 113f),
            MathF.Sin(_clock * 47f + 0.9f) + 0.4f * MathF.Sin(_clock * 89f),
            0f) * (amp / 1.4f);
    }

    private void ApplyTimeScale() => Time.TimeScale = _pauseLeft > 0f ? 0f : _slowLeft > 0f ? _slowScale : 1f;

    protected override void OnDestroy()
    {
        // Time belongs to the host: a scene reload in the middle of a pause must not leave the next scene frozen.
        Time.TimeScale = 1f;
        if (vCamera is { IsDestroyed: false }) vCamera.KickOffset = Vector3.Zero;
        _instance.Release(this);
    }
}
