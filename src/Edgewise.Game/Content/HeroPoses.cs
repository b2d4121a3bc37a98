using System.Numerics;
using Edgewise.Engine.Animation;

namespace Edgewise.Game.Content;

/// <summary>
/// The hero's two procedural states: "Idle" (a light breath, knife held out in front) and "Run" (legs and
/// arms swinging). The figure's own front is its local +Z; its arms rest along local X.
/// </summary>
public static class HeroPoses
{
    public static void AddTo(Animator animator)
    {
        var idle = new AnimationState("Idle")
            .Bone("Chest", t => BonePose.Turn(Vector3.UnitX, 2f * MathF.Sin(t * 2.4f)))
            .Bone("UpperArmL", t => BonePose.Turn(Vector3.UnitY, 70f + 4f * MathF.Sin(t * 2.4f)))
            .Bone("LowerArmL", _ => BonePose.Turn(Vector3.UnitY, 15f))
            .Bone("UpperArmR", t => Swing(-75f, 3f * MathF.Sin(t * 2.4f)));
        const float stride = 9f; // radians per second of the run cycle
        var run = new AnimationState("Run")
            .Bone("Chest", _ => BonePose.Turn(Vector3.UnitX, 8f))
            .Bone("UpperLegL", t => BonePose.Turn(Vector3.UnitX, 40f * MathF.Sin(t * stride)))
            .Bone("UpperLegR", t => BonePose.Turn(Vector3.UnitX, -40f * MathF.Sin(t * stride)))
            .Bone("LowerLegL", t => BonePose.Turn(Vector3.UnitX, 35f + 35f * MathF.Sin(t * stride + 1.2f)))
            .Bone("LowerLegR", t => BonePose.Turn(Vector3.UnitX, 35f - 35f * MathF.Sin(t * stride + 1.2f)))
            .Bone("UpperArmL", t => BonePose.Turn(Vector3.UnitY, 60f + 25f * MathF.Sin(t * stride)))
            .Bone("LowerArmL", _ => BonePose.Turn(Vector3.UnitY, 20f))
            .Bone("UpperArmR", t => Swing(-70f, -25f * MathF.Sin(t * stride)));
        animator.AddState(idle, isDefault: true)
            .AddState(run)
            .AddTransition("State", 1, "Run")
            .AddTransition("State", 0, "Idle");
    }

    /// <summary>The right arm dropped down by <paramref name="down"/> degrees, then swung by <paramref name="swing"/>.</summary>
    private static BonePose Swing(float down, float swing) =>
        new(Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, down * MathF.PI / 180f), Vector3.Zero);
}
