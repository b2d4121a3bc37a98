using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Cameras;

/// <summary>The lens settings the game writes into a virtual camera.</summary>
public sealed class LensSettings
{
    public float FieldOfView { get; set; } = 60f;
}

/// <summary>
/// Drives the main camera: follows a target along X (keeping its own height and depth) and hands over the
/// lens field of view the game writes, after every per-frame hook has moved things.
/// </summary>
public sealed class VirtualCamera : Component, ILateFrameUpdate
{
    public Transform? Follow { get; set; }

    /// <summary>Offset added to the target's X.</summary>
    public float FollowOffsetX { get; set; }

    /// <summary>How quickly the camera catches up with the target (1/s); 0 follows at once.</summary>
    public float Damping { get; set; } = 4f;

    public LensSettings Lens { get; } = new();

    /// <summary>
    /// The narrowest width-to-height ratio the lens is meant for (0: any). In a narrower window (a phone held
    /// upright) the camera widens the field of view so that it sees as far to the sides as it would at this
    /// ratio; otherwise what sits at the sides of the picture would fall off the screen's edges.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>
    /// A span of world X the camera keeps in view at the target's depth while it is set (an arena): the camera still
    /// follows the target, but stops where following further would push one end of the span off the picture.
    /// A span wider than the picture is centred.
    /// </summary>
    public (float Min, float Max)? FrameX { get; set; }

    /// <summary>Extra offset for shakes, set by the front end's haptics display.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Extra offset for the game's own knocks (a hit on the hero), added to the haptics shake.</summary>
    public Vector3 KickOffset { get; set; }

    protected internal override void OnStart() => Apply(snap: true);

    public void LateUpdate() => Apply(snap: false);

    /// <summary>Moves the camera to its target at once (after a teleport or a load).</summary>
    public void Snap() => Apply(snap: true);

    /// <summary>
    /// The vertical field of view (degrees) that, at <paramref name="aspect"/>, sees at least as wide as
    /// <paramref name="fieldOfView"/> does at <paramref name="minAspect"/>; unchanged when the window is wide enough.
    /// </summary>
    public static float FieldOfViewFor(float fieldOfView, float aspect, float minAspect)
    {
        if (!(minAspect > 0f) || !(aspect > 0f) || aspect >= minAspect) return fieldOfView;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * minAspect / aspect;
        // Past this a lens turns into a fish-eye; a sliver of a window gets a cropped picture instead.
        return MathF.Min(2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg, MaxFieldOfView);
    }

    private float Framed(float goalX, (float Min, float Max) frame, Vector3 target, Camera view)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var depth = Vector3.Dot(target - Transform.Position, forward);
        if (!(depth > 0f)) return goalX;
        var fov = FieldOfViewFor(Lens.FieldOfView, view.Aspect, MinAspect);
        var halfWidth = depth * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * view.Aspect;
        var lo = frame.Max - halfWidth;
        var hi = frame.Min + halfWidth;
        return lo > hi ? (frame.Min + frame.Max) / 2f : Math.Clamp(goalX, lo, hi);
    }

    /// <summary>The widest vertical field of view the narrow-window widening goes to.</summary>
    public const float MaxFieldOfView = 100f;

    private void Apply(bool snap)
    {
        var pos = Transform.Position;
        if (Follow is { } target && !target.GameObject.IsDestroyed)
        {
            var goalX = target.Position.X + FollowOffsetX;
            if (FrameX is { } frame && Host.MainCamera is { } view) goalX = Framed(goalX, frame, target.Position, view);
            if (snap || Damping <= 0) pos.X = goalX;
            else pos.X += (goalX - pos.X) * (1f - MathF.Exp(-Damping * Time.DeltaTime));
            Transform.Position = pos;
        }
        var cam = Host.MainCamera;
        if (cam is null) return;
        cam.FieldOfView = FieldOfViewFor(Lens.FieldOfView, cam.Aspect, MinAspect);
        cam.Transform.SetPositionAndRotation(Transform.Position + ShakeOffset + KickOffset, Transform.Rotation);
    }
}
