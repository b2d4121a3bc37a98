/*
 * Checks that an Animator turns an integer parameter into bone poses and keeps its hands off the
 * bones while disabled. Rig builds a root with one arm bone and two states; the tests change the
 * animator, step the headless host and read the arm's transform, because poses are applied during
 * steps.
 */
using System.Numerics;
using Edgewise.Engine.Animation;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Animation;

[Collection("Serial")]
public sealed class AnimatorTests
{
    /// <summary>
    /// The caller takes over the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Arm) Rig()
    {
        var h = new HeadlessHost();
        var root = GameObject.Create(h.Host, "Root");
        var arm = GameObject.Create(h.Host, "Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var animator = root.AddComponent<Animator>();
        // Without a cross-fade the full pose is reached within the few steps the tests take.
        animator.CrossFade = 0f;
        animator.AddBone(arm.Transform)
            .AddState(new AnimationState("Idle"), isDefault: true)
            .AddState(new AnimationState("Run").Bone("Arm", t => BonePose.Turn(Vector3.UnitZ, 90f)))
            .AddTransition("State", 1, "Run")
            .AddTransition("State", 0, "Idle");
        return (h, animator, arm.Transform);
    }

    [Fact]
    public void The_state_parameter_switches_between_idle_and_run_poses()
    {
        var (h, animator, arm) = Rig();
        using var _ = h;
        h.Step(3);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        animator.SetInteger("State", 1);
        h.Step(3);
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);
        // Run only turns the arm, so its offset from the root must survive.
        Assert.Equal(new Vector3(1, 0, 0), arm.LocalPosition);

        animator.SetInteger("State", 0);
        h.Step(3);
        // Idle defines no bone pose, so this shows that leaving Run restores the rest rotation.
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_to_physics()
    {
        var (h, animator, arm) = Rig();
        using var _ = h;
        animator.Play("Run");
        // Disabled before any step, so the Run pose chosen above is never applied.
        animator.Enabled = false;
        h.Step(3);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Throws<ArgumentException>(() => animator.Play("Fly"));
    }
}
