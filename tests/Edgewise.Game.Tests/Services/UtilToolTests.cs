/*
 * Checks the static helpers of UtilTool: haptic pulses, weighted and plain random picks, number
 * texts, list ranges, network state and the test for an object outside the camera's view. The
 * helpers take no host as an argument, so a GameTestHost has to exist before they are called, and
 * the tests set its saves, services and scene and read the effect back from it. Tests that need a
 * certain seed or a fresh camera create a further host of their own for that time.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

public sealed class UtilToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so saves, pulses and services
    /// start fresh in every row of a theory.
    /// </summary>
    private readonly GameTestHost _run = new();

    // ---- Taptic

    [Theory]
    [InlineData(null, 1, HapticKind.Light)]
    [InlineData(null, 2, HapticKind.Medium)]
    [InlineData(null, 3, HapticKind.Heavy)]
    [InlineData(true, 3, HapticKind.Heavy)]
    [InlineData(null, 0, null)]
    [InlineData(null, 4, null)]
    [InlineData(null, -1, null)]
    [InlineData(false, 1, null)]
    [InlineData(false, 2, null)]
    [InlineData(false, 3, null)]
    public void Taptic_pulses_by_type_only_while_vibration_is_on(bool? vibate, int type, HapticKind? expected)
    {
        // A null row leaves the key unwritten and so covers the default, which is on. Types
        // outside 1 to 3 give no pulse even then.
        if (vibate is { } v) SaveData.SetBool(Constants.Vibate, v);

        UtilTool.Taptic(type);

        Assert.Equal(expected is { } k ? [k] : Array.Empty<HapticKind>(), _run.Haptics.Pulses);
    }

    [Fact]
    public void Taptic_reads_the_vibration_switch_on_every_call()
    {
        // Collects pulses as they happen across three calls. A switch read only once would either
        // let the second pulse through or swallow the third.
        var seen = new List<HapticKind>();
        _run.Haptics.Pulsed += seen.Add;
        UtilTool.Taptic(2);
        SaveData.SetBool(Constants.Vibate, false);
        UtilTool.Taptic(2);
        SaveData.SetBool(Constants.Vibate, true);
        UtilTool.Taptic(3);

        Assert.Equal([HapticKind.Medium, HapticKind.Heavy], seen);
    }

    // ---- GetRandomIndex

    private static readonly float[] _table = [0.5f, 0.3f, 0.2f];

    /// <summary>
    /// The weights 0.5, 0.3 and 0.2 count as 500, 300 and 200 thousandths, so the entries own the
    /// draws 0 to 499, 500 to 799 and 800 to 999. The rows are the two ends of each interval.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(799, 1)]
    [InlineData(800, 2)]
    [InlineData(999, 2)]
    public void A_weighted_draw_falls_in_the_interval_of_its_entry(int draw, int expected)
    {
        var asked = -1;
        // The function passed in replaces the random generator: it notes the exclusive upper limit
        // it is given, here the sum of 1000, and returns the draw of the row.
        var index = UtilTool.GetRandomIndex(_table, m => { asked = m; return draw; });
        Assert.Equal(1000, asked);
        Assert.Equal(expected, index);
    }

    /// <summary>
    /// The weights need not add up to 1. With 1, 0, 1 the first entry owns 0 to 999 and the middle
    /// one nothing, so draw 1000 already belongs to index 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.7f }, 0, 0)]
    [InlineData(new[] { 0.7f }, 699, 0)]
    [InlineData(new[] { 0f, 1f }, 0, 1)] // a weight of 0 owns no draw, not even 0
    [InlineData(new[] { 1f, 0f, 1f }, 1000, 2)]
    public void Single_weights_and_zero_entries(float[] prob, int draw, int expected) =>
        Assert.Equal(expected, UtilTool.GetRandomIndex(prob, _ => draw));

    /// <summary>
    /// An index of 0 is returned for these tables too, the empty one included, so the result alone
    /// does not tell a caller that something was drawn. 0.0004 is less than one thousandth and
    /// counts as nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f })]
    [InlineData(new float[0])]
    [InlineData(new[] { 0.0004f })] // under one thousandth in total
    public void A_table_with_nothing_to_draw_gives_zero_without_drawing(float[] prob)
    {
        var drew = false;
        Assert.Equal(0, UtilTool.GetRandomIndex(prob, _ => { drew = true; return 0; }));
        Assert.False(drew);
    }

    [Fact]
    public void The_draw_comes_from_the_engine_generator_so_a_seed_fixes_it()
    {
        List<int> Picks(int seed)
        {
            using var run = new GameTestHost(seed);
            // ToList makes the draws while the seeded host is still alive; a lazy sequence would
            // run them only after it was disposed.
            return Enumerable.Range(0, 50).Select(_ => UtilTool.GetRandomIndex(_table)).ToList();
        }

        Assert.Equal(Picks(42), Picks(42));
        Assert.NotEqual(Picks(42), Picks(43));
    }

    [Fact]
    public void Picks_follow_the_weights()
    {
        var counts = new int[3];
        // The expected counts are 10000, 6000 and 4000. The ranges below reach more than six
        // standard deviations to either side, so chance hardly ever leaves them.
        for (var n = 0; n < 20000; n++) counts[UtilTool.GetRandomIndex(_table)]++;
        Assert.InRange(counts[0], 9500, 10500);
        Assert.InRange(counts[1], 5600, 6400);
        Assert.InRange(counts[2], 3600, 4400);
    }

    // ---- number texts

    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(123, "123")]
    [InlineData(1000, "1000")]
    public void NumToString_pads_to_three_digits(int lv, string expected) => Assert.Equal(expected, UtilTool.NumToString(lv));

    /// <summary>
    /// The value is rounded to a whole number and grouped by thousands, then cut, not rounded,
    /// after two digits of the second group: 12,345,678,901 gives 12,34. The unit follows from the
    /// number of groups left out, K for one, M for two and G for three. The rows sit in a property
    /// because C# does not allow decimals as attribute arguments.
    /// </summary>
    public static TheoryData<decimal, bool, string> Money => new()
    {
        { 999m, false, "999" },
        { 999m, true, "999" },
        { 1234567m, false, "1,23" },
        { 1234567m, true, "1,23M" },
        { 1000m, true, "1,00K" },
        { 999999.6m, true, "1,00M" }, // the whole-number text rounds first
        { 12345678901m, true, "12,34G" },
        { decimal.MaxValue, true, "79,22B" },
    };

    [Theory]
    [MemberData(nameof(Money))]
    public void Decimal2String_keeps_the_first_group_and_two_digits(decimal value, bool unit, string expected) =>
        Assert.Equal(expected, UtilTool.Decimal2String(value, unit));

    /// <summary>
    /// Taptic does not depend on this answer: the tests above see pulses although it is false.
    /// </summary>
    [Fact]
    public void HapticsSupported_is_false() => Assert.False(UtilTool.HapticsSupported());

    // ---- lists

    public static TheoryData<int[], int, int, int[]> Splits => new()
    {
        { [0, 1, 2, 3, 4], 3, 10, [3, 4] },
        { [0, 1, 2, 3, 4], 1, 3, [1, 2, 3] },
        { [0, 1, 2, 3, 4], 2, 2, [2] },
        { [0, 1, 2, 3, 4], 4, 2, [2] }, // a start past the end starts at the end
        { [0, 1, 2, 3, 4], 9, 12, [4] },
        { [0, 1, 2, 3, 4], -2, 1, [0, 1] },
        { [0, 1, 2, 3, 4], 0, -1, [] },
        { [], 0, 3, [] },
    };

    /// <summary>
    /// Both ends are included. The end is limited to the last index and the start to the range from
    /// 0 to that end, so 9 to 12 on five elements yields only the last one, and an end of -1 yields
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void SplitArray_copies_the_included_range(int[] data, int start, int end, int[] expected)
    {
        var result = UtilTool.SplitArray(data.ToList(), start, end);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void GetRandomNumber_picks_an_element_reproducibly_and_refuses_an_empty_list()
    {
        string[] data = ["a", "b", "c", "d"];
        List<string> Picks(int seed)
        {
            using var run = new GameTestHost(seed);
            return Enumerable.Range(0, 40).Select(_ => UtilTool.GetRandomNumber(data)).ToList();
        }

        var picks = Picks(5);
        Assert.Equal(picks, Picks(5));
        // Forty draws must meet each of the four elements at least once; the fixed seed makes the
        // outcome the same in every run.
        Assert.Equal(data, picks.Distinct().Order());
        Assert.Throws<ArgumentException>(() => UtilTool.GetRandomNumber(Array.Empty<string>()));
    }

    // ---- network

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ViaCarrier, true)]
    [InlineData(NetworkReachability.ViaLocalNetwork, true)]
    public void IsNetworkReachability_follows_the_report(NetworkReachability reachability, bool expected)
    {
        _run.Network.Reachability = reachability;
        Assert.Equal(expected, UtilTool.IsNetworkReachability());
    }

    [Fact]
    public void The_system_report_forced_offline_is_not_reachable()
    {
        // Forcing the report offline keeps the result independent of the network of the machine
        // that runs the test.
        using var report = new SystemNetworkReport { ForceOffline = true };
        _run.Host.Services.Set<INetworkReport>(report);
        Assert.False(UtilTool.IsNetworkReachability());
    }

    // ---- CornerPos

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 6.5f, false)] // inside the top edge band
    [InlineData(0f, 20f, true)]
    [InlineData(0f, -20f, true)]
    [InlineData(-20f, 0f, true)]
    [InlineData(20f, 0f, true)]
    public void CornerPos_tells_an_object_well_outside_the_view(float x, float y, bool expected)
    {
        // At 60 degrees and a distance of 10 the view reaches 10 * tan 30°, about 5.77, above its
        // centre. One unit of margin puts the limit near 6.77, so 6.5 is out of view but not yet
        // far enough to count. Seen from the other side, left and right swap in world space, and
        // the answers must stay the same.
        foreach (var facingPlusZ in new[] { false, true })
        {
            // A new host for each direction keeps the scene to a single main camera.
            using var run = new GameTestHost();
            var cam = GameObject.Create(run.Host, "Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().FieldOfView = 60f;
            // The engine's unrotated camera faces -Z; turned half a turn it faces +Z from the other side.
            cam.Transform.Position = new Vector3(0, 0, facingPlusZ ? -10f : 10f);
            if (facingPlusZ) cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var target = GameObject.Create(run.Host, "Target", new Vector3(x, y, 0));

            Assert.Equal(expected, UtilTool.CornerPos(target));
        }
    }

    [Fact]
    public void CornerPos_edges_are_inclusive_at_one_unit()
    {
        var cam = GameObject.Create(_run.Host, "Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10f);
        // The depth of 10 is the distance from the camera to the plane of the target, so this is
        // the height of the view's upper edge in that very plane.
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));

        var target = GameObject.Create(_run.Host, "Target", new Vector3(0, top.Y + 1f, 0));
        // Exactly one unit beyond the edge already counts as outside, and 0.99 does not.
        Assert.True(UtilTool.CornerPos(target));
        target.Transform.Position = new Vector3(0, top.Y + 0.99f, 0);
        Assert.False(UtilTool.CornerPos(target));
    }

    /// <summary>
    /// xUnit calls this after each test case, which ends the host created for it.
    /// </summary>
    public void Dispose() => _run.Dispose();
}
