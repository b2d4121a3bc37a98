using System.Numerics;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Rendering;

/// <summary>Tweens of a material's colour: <c>material.TweenColor(this, Color.White, 0.2f)</c>. A material has no object of its own, so the owner is always named.</summary>
public static class MaterialTweens
{
    public static Tween TweenColor(this Material material, Owner owner, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var r = owner.Host.Tweens.Rent(owner, MaterialColor.Instance, duration);
        r.Target = material;
        r.End = to.ToVector4();
        return new Tween(r);
    }

    /// <summary>Fades the alpha to <paramref name="to"/>; the other channels go to the values they have now.</summary>
    public static Tween TweenAlpha(this Material material, Owner owner, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return material.TweenColor(owner, material.Color.WithAlpha(to), duration);
    }

    private sealed class MaterialColor() : TweenAccessor<Material>(TweenValueKind.Four)
    {
        public static readonly MaterialColor Instance = new();

        protected override Vector4 Read(Material m) => m.Color.ToVector4();

        protected override void Write(Material m, Vector4 v) => m.Color = new Color(v.X, v.Y, v.Z, v.W);
    }
}

/// <summary>Colour tweens through a getter and a setter, and a colour start for any colour tween.</summary>
public static class ColorTweens
{
    private static readonly DelegateAccessor<Color> ColorValue = new(TweenValueKind.Four, static c => c.ToVector4(), static v => new Color(v.X, v.Y, v.Z, v.W));

    extension(Tween)
    {
        /// <summary>A tween of any colour through a getter (read when it starts) and a setter.</summary>
        public static Tween Color(Owner owner, Func<Color> getter, Action<Color> setter, Color to, float duration)
        {
            ArgumentNullException.ThrowIfNull(getter);
            return new Tween(ColorValue.Rent(owner, getter, setter, to, duration));
        }
    }

    extension(Tween tween)
    {
        /// <summary>Starts from <paramref name="value"/>, written at once.</summary>
        public Tween From(Color value)
        {
            if (tween.Live is not { } r) return tween;
            if (r.Kind != TweenValueKind.Four) throw new InvalidOperationException("From(Color) needs a tween of a colour.");
            return Tween.SetStart(r, value.ToVector4());
        }
    }
}
