using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content;

/// <summary>Turns its object about the world's up axis, for looks only (coins).</summary>
public sealed class Spinner : Component, IFrameUpdate
{
    public float degreesPerSecond = 180f;

    public void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime) * Transform.Rotation;
}
