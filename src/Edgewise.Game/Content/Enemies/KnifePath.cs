using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Content.Enemies;

/// <summary>
/// A path point that loops on its own along a closed curve, x = a·sin(2π·fx·t + φ), y = b·sin(2π·fy·t). Enemy
/// weapons copy only the direction of its motion, so the curve's shape and period set the swing: a line chops,
/// an ellipse circles, a 1:2 curve makes a figure of eight. It moves in the physics step, the same step in
/// which the weapons read it, so every step sees it move.
/// </summary>
public sealed class KnifePath : Component, IPhysicsStep
{
    public Vector3 centre;
    public Vector2 amplitude = new(1f, 1f);
    public float frequencyX = 1f;
    public float frequencyY = 1f;
    public float phaseX;

    private float _t;

    protected override void OnStart() => Place();

    public void FixedUpdate()
    {
        _t += Time.FixedDeltaTime;
        Place();
    }

    private void Place()
    {
        var x = amplitude.X * MathF.Sin(2f * MathF.PI * frequencyX * _t + phaseX);
        var y = amplitude.Y * MathF.Sin(2f * MathF.PI * frequencyY * _t);
        Transform.LocalPosition = centre + new Vector3(x, y, 0f);
    }
}
