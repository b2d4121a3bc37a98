using System.Numerics;
using Edgewise.Engine.Animation;

namespace Edgewise.Game.Content;

/// <summary>The hero's two procedural states: "Idle" (a light breath, knife raised) and "Run" (legs and arms swinging).</summary>
public static class HeroPoses
{
    public static void AddTo(Animator animator)
    {
        var idle = new AnimationState("Idle")
            .Bone("Chest", t => BonePose.Turn(Vector3.UnitX, 2f * MathF.Sin(t * 2.4f)))
            .Bone("UpperArmR", t => BonePose.Turn(Vector3.UnitZ, 35f + 4f * MathF.Sin(t * 2.4f)))
            .Bone("LowerArmR", _ => BonePose.Turn(Vector3.UnitZ, 40f))
            .Bone("UpperArmL", t => BonePose.Turn(Vector3.UnitZ, -60f - 3f * MathF.Sin(t * 2.4f)));
        const float stride = 9f; // radians per second of the run cycle
        var run = new AnimationState("Run")
            .Bone("Chest", _ => BonePose.Turn(Vector3.UnitX, 8f))
            .Bone("UpperLegL", t => BonePose.Turn(Vector3.UnitX, 40f * MathF.Sin(t * stride)))
            .Bone("UpperLegR", t => BonePose.Turn(Vector3.UnitX, -40f * MathF.Sin(t * stride)))
            .Bone("LowerLegL", t => BonePose.Turn(Vector3.UnitX, 35f + 35f * MathF.Sin(t * stride + 1.2f)))
            .Bone("LowerLegR", t => BonePose.Turn(Vector3.UnitX, 35f - 35f * MathF.Sin(t * stride + 1.2f)))
            .Bone("UpperArmL", t => BonePose.Turn(Vector3.UnitZ, -70f) with { Rotation = BonePose.Turn(Vector3.UnitZ, -70f).Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.Sin(t * stride)) })
            .Bone("UpperArmR", t => BonePose.Turn(Vector3.UnitZ, 50f))
            .Bone("LowerArmR", _ => BonePose.Turn(Vector3.UnitZ, 60f));
        animator.AddState(idle, isDefault: true)
            .AddState(run)
            .AddTransition("State", 1, "Run")
            .AddTransition("State", 0, "Idle");
    }
}
