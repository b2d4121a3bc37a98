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

    /// <summary>Extra offset for shakes, set by the front end's haptics display.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>Extra offset for the game's own knocks (a hit on the hero), added to the haptics shake.</summary>
    public Vector3 KickOffset { get; set; }

    protected internal override void OnStart() => Apply(snap: true);

    public void LateUpdate() => Apply(snap: false);

    /// <summary>Moves the camera to its target at once (after a teleport or a load).</summary>
    public void Snap() => Apply(snap: true);

    private void Apply(bool snap)
    {
        var pos = Transform.Position;
        if (Follow is { } target && !target.GameObject.IsDestroyed)
        {
            var goalX = target.Position.X + FollowOffsetX;
            if (snap || Damping <= 0) pos.X = goalX;
            else pos.X += (goalX - pos.X) * (1f - MathF.Exp(-Damping * Time.DeltaTime));
            Transform.Position = pos;
        }
        var cam = Host.MainCamera;
        if (cam is null) return;
        cam.FieldOfView = Lens.FieldOfView;
        cam.Transform.SetPositionAndRotation(Transform.Position + ShakeOffset + KickOffset, Transform.Rotation);
    }
}
