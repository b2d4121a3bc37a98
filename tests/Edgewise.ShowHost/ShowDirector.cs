using Edgewise.Engine.Audio;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Scene;

namespace Edgewise.ShowHost;

/// <summary>Runs the show: the hero strikes the opponent now and then (sparks, a white flash), and the button throws confetti.</summary>
internal sealed class ShowDirector : Component
{
    public ShowFigure? Hero { get; set; }

    public ShowFigure? Enemy { get; set; }

    private AudioClip? _hit;
    private AudioClip? _chime;

    public int Clicks { get; private set; }

    /// <summary>0 to 1: fills as the hero strikes, empties when the button is pressed.</summary>
    public float Charge { get; private set; }

    protected override void OnStart()
    {
        _hit = ClipSynth.Noise("show-hit", 0.12f, Random, smoothing: 0.35f, volume: 0.35f);
        _chime = ClipSynth.Chord("show-chime", [784f, 988f, 1175f, 1568f], 0.6f, volume: 0.4f);
        RepeatTimer(0.8f, 1.4f, () => Hero is not null && Enemy is not null, Strike);
    }

    private void Strike()
    {
        Enemy!.Flash = 1f;
        var at = Hero!.KnifeTip?.Position ?? Enemy.Transform.Position;
        ParticleEffect.Spawn(Host, ParticleStyle.Sparks(), at);
        AudioSource.PlayClipAtPoint(Host, _hit, at, 0.8f);
        Charge = MathF.Min(1f, Charge + 0.2f);
    }

    /// <summary>The interface button's click.</summary>
    public void Celebrate()
    {
        Clicks++;
        Engine.Logging.Log.Info($"Show button clicked ({Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        var left = Host.MainCamera?.Transform.Position ?? default;
        ParticleEffect.Spawn(Host, ParticleStyle.Confetti(), new System.Numerics.Vector3(left.X - 2.5f, 0.3f, 0f));
        ParticleEffect.Spawn(Host, ParticleStyle.Confetti(), new System.Numerics.Vector3(left.X + 2.5f, 0.3f, 0f));
        if (Hero is not null) ParticleEffect.Spawn(Host, ParticleStyle.HealGlow(), Hero.Transform.Position + new System.Numerics.Vector3(0, 0.2f, 0));
        AudioSource.PlayClipAtPoint(Host, _chime, left);
        Charge = 0f;
    }
}
