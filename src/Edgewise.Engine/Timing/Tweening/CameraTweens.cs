using System.Numerics;
using Edgewise.Engine.Cameras;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>
/// Tweens of a camera lens: <c>vCamera.Lens.TweenFieldOfView(this, fov - 5f, 0.4f).From(fov + 10f)</c>
/// jumps to fov + 10 at once and narrows from there.
/// </summary>
public static class CameraTweens
{
    public static Tween TweenFieldOfView(this LensSettings lens, Owner owner, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(lens);
        var r = owner.Host.Tweens.Rent(owner, TweenProperty.FieldOfView, duration);
        r.Lens = lens;
        r.End = new Vector4(to, 0, 0, 0);
        return new Tween(r);
    }
}
