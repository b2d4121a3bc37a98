using System.Numerics;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Cameras;

/// <summary>
/// Tweens of a camera lens: <c>vCamera.Lens.TweenFieldOfView(this, fov - 5f, 0.4f).From(fov + 10f)</c>
/// jumps to fov + 10 at once and narrows from there.
/// </summary>
public static class CameraTweens
{
    public static Tween TweenFieldOfView(this LensSettings lens, Owner owner, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(lens);
        var r = owner.Host.Tweens.Rent(owner, FieldOfView.Instance, duration);
        r.Target = lens;
        r.End = new Vector4(to, 0, 0, 0);
        return new Tween(r);
    }

    private sealed class FieldOfView() : TweenAccessor<LensSettings>(TweenValueKind.Float)
    {
        public static readonly FieldOfView Instance = new();

        protected override Vector4 Read(LensSettings lens) => new(lens.FieldOfView, 0, 0, 0);

        protected override void Write(LensSettings lens, Vector4 v) => lens.FieldOfView = v.X;
    }
}
