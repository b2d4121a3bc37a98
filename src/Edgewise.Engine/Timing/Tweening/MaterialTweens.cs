using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>Tweens of a material's colour: <c>material.TweenColor(this, Color.White, 0.2f)</c>. A material has no object of its own, so the owner is always named.</summary>
public static class MaterialTweens
{
    public static Tween TweenColor(this Material material, Owner owner, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var r = owner.Host.Tweens.Rent(owner, TweenProperty.MaterialColor, duration);
        r.Material = material;
        r.End = to.ToVector4();
        return new Tween(r);
    }

    /// <summary>Fades the alpha to <paramref name="to"/>; the other channels go to the values they have now.</summary>
    public static Tween TweenAlpha(this Material material, Owner owner, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return material.TweenColor(owner, material.Color.WithAlpha(to), duration);
    }
}
