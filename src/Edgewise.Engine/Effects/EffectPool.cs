using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Effects;

/// <summary>
/// A burst that fires again and again (the sparks of a parry, of a hit) replayed from effect objects kept for
/// it: once the pool holds as many as play at once, a burst makes no object and allocates nothing. A new object
/// is made only when every kept one is still playing. Kept objects live in the scene they were made in and go
/// with it; the pool forgets them then.
/// </summary>
public sealed class EffectPool
{
    private readonly ObjectTemplate? _template;
    private readonly List<ParticleEffect> _kept = new();

    /// <summary>A pool of plain effect objects; each burst gives its style.</summary>
    public EffectPool()
    {
    }

    /// <summary>A pool of objects made from <paramref name="template"/>, whose effect brings its own style.</summary>
    public EffectPool(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
    }

    /// <summary>Effect objects kept so far (playing or idle).</summary>
    public int Count => _kept.Count;

    /// <summary>Plays a burst at <paramref name="at"/>, in <paramref name="style"/> when one is given.</summary>
    public ParticleEffect Play(GameHost host, Vector3 at, ParticleStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var fx = TakeIdle() ?? Make(host, at);
        fx.Transform.Position = at;
        if (style is not null) fx.Style = style;
        fx.Play();
        return fx;
    }

    private ParticleEffect? TakeIdle()
    {
        for (var i = _kept.Count - 1; i >= 0; i--)
        {
            var fx = _kept[i];
            if (fx.IsDestroyed || fx.GameObject.IsDestroyed)
            {
                _kept.RemoveAt(i);
                continue;
            }
            if (!fx.IsPlaying) return fx;
        }
        return null;
    }

    private ParticleEffect Make(GameHost host, Vector3 at)
    {
        ParticleEffect fx;
        if (_template is null)
        {
            fx = GameObject.Create(host, "Effect", at).AddComponent<ParticleEffect>();
        }
        else
        {
            var go = _template.Instantiate(host, at, Quaternion.Identity);
            fx = go.GetComponentInChildren<ParticleEffect>()
                ?? throw new InvalidOperationException($"The template '{_template.Name}' makes no particle effect to replay.");
        }
        // Kept for the next burst rather than removed, and played by the pool, not by its own start.
        fx.RemoveWhenDone = false;
        fx.PlayOnStart = false;
        _kept.Add(fx);
        return fx;
    }
}
