using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// Tweens and sequences owned by the component that starts them:
/// <c>this.TweenFloat(() => volume, v => volume = v, 0f, 0.5f).OnComplete(SwitchClip)</c>,
/// <c>this.TweenFloat(0f, weaponProcess, 0.3f, ShowProgress)</c>, <c>this.NewSequence().AppendInterval(0.5f)...</c>.
/// </summary>
public static class ComponentTweens
{
    /// <summary>A tween of a number read through <paramref name="getter"/> when it starts and written through <paramref name="setter"/>.</summary>
    public static Tween TweenFloat(this Component owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        Tween.Float(owner, getter, setter, to, duration);

    /// <summary>A tween of a number from <paramref name="from"/> (written at once) to <paramref name="to"/>.</summary>
    public static Tween TweenFloat(this Component owner, float from, float to, float duration, Action<float> setter) =>
        Tween.Float(owner, from, to, duration, setter);

    /// <summary>A new, empty timed sequence owned by this component.</summary>
    public static Sequence NewSequence(this Component owner) => Sequence.Create(owner);

    /// <summary>Ends every tween and sequence this component owns.</summary>
    public static void KillTweens(this Component owner, bool complete = false) => owner.Host.Tweens.KillAll(owner, complete);
}
