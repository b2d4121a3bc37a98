/*
 * Checks how haptic pulses become a small camera shake. Two tests drive a HapticShake alone,
 * stepping it at 60 frames a second and measuring the offsets it returns. The last runs the whole
 * path in a headless host: the recorded pulse raises an event, the shake takes it, Apply hands the
 * offset to the virtual camera, and the next host step carries it to the main camera.
 */
using System.Numerics;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class HapticShakeTests
{
    private static float PeakOffset(HapticKind kind)
    {
        var shake = new HapticShake();
        shake.Pulse(kind);
        var peak = 0f;
        // The offset changes from step to step, so the largest length over 30 steps (half a
        // second) is taken instead of one sample.
        for (var i = 0; i < 30; i++) peak = MathF.Max(peak, shake.Step(1f / 60f).Length());
        return peak;
    }

    [Fact]
    public void A_heavy_pulse_shakes_harder_than_a_medium_one_and_that_harder_than_a_light_one()
    {
        var light = PeakOffset(HapticKind.Light);
        var medium = PeakOffset(HapticKind.Medium);
        var heavy = PeakOffset(HapticKind.Heavy);
        Assert.True(light > 0f);
        Assert.True(medium > light * 1.5f, $"medium {medium} vs light {light}");
        Assert.True(heavy > medium * 1.5f, $"heavy {heavy} vs medium {medium}");
        // The 1e-4 only allows for float rounding at the limit.
        Assert.True(heavy <= HapticShake.MaxOffset + 1e-4f, "the shake stays small");
    }

    [Fact]
    public void The_shake_dies_away_within_half_a_second_and_stays_still()
    {
        var shake = new HapticShake();
        shake.Pulse(HapticKind.Heavy);
        for (var i = 0; i < 30; i++) shake.Step(1f / 60f);
        // The comparison is exact: after 30 steps the shake must be at zero, not merely close to
        // it.
        Assert.Equal(Vector3.Zero, shake.Step(1f / 60f));
        Assert.Equal(0f, shake.Strength);
    }

    [Fact]
    public void Recorded_pulses_reach_the_virtual_camera_as_an_offset_of_the_main_camera()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var main = GameObject.Create(host, "Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var rig = GameObject.Create(host, "Rig", new Vector3(0, 3, 10));
        var vcam = rig.AddComponent<VirtualCamera>();
        var haptics = new RecordingHaptics();
        var shake = new HapticShake();
        haptics.Pulsed += shake.Pulse;

        // This step, before any pulse, shows that the main camera already sits on the rig. The
        // later difference can then come only from the shake.
        headless.Step();
        Assert.Equal(new Vector3(0, 3, 10), main.Transform.Position);
        haptics.Pulse(HapticKind.Heavy);
        // Apply has to run before the next step, since that step moves the main camera.
        shake.Apply([vcam], 1f / 60f);
        headless.Step();
        Assert.NotEqual(new Vector3(0, 3, 10), main.Transform.Position);
        Assert.InRange(Vector3.Distance(main.Transform.Position, new Vector3(0, 3, 10)), 1e-4f, HapticShake.MaxOffset);
    }
}
