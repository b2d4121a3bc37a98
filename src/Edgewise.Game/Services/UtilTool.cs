using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;

namespace Edgewise.Game.Services;

/// <summary>
/// Small operations shared by the game: haptic pulses that honour the vibration switch, the weighted random pick,
/// the network test and number texts. Pointer-over-layer tests live with the interface toolkit.
/// </summary>
public static class UtilTool
{
    private static readonly string[] _unitLetters = ["", "K", "M", "G", "T", "P", "E", "Z", "Y", "B"];

    /// <summary>The shared generator: the engine's, so that a seed fixes every pick.</summary>
    private static EngineRandom rnd => RunningHost.Random;

    private static GameHost RunningHost =>
        GameHost.Ambient ?? throw new InvalidOperationException("UtilTool needs a running game host.");

    /// <summary>One haptic pulse: 1 light, 2 medium, 3 heavy, anything else none; nothing while "Vibate" is off.</summary>
    public static void Taptic(int type)
    {
        // Read on every call, so that the settings switch takes effect with the very next pulse.
        if (!SaveData.GetBool(Constants.Vibate, true)) return;
        HapticKind kind;
        switch (type)
        {
            case 1: kind = HapticKind.Light; break;
            case 2: kind = HapticKind.Medium; break;
            case 3: kind = HapticKind.Heavy; break;
            default: return;
        }
        RunningHost.Services.TryGet<IHaptics>()?.Pulse(kind);
    }

    /// <summary>A weighted pick with a resolution of one thousandth; weights of 0 are never picked, an all-zero table gives 0.</summary>
    public static int GetRandomIndex(float[] prob) => GetRandomIndex(prob, static m => rnd.Next(m));

    /// <param name="draw">Given M, a whole number in [0, M - 1] (0 when M is 0).</param>
    internal static int GetRandomIndex(float[] prob, Func<int, int> draw)
    {
        ArgumentNullException.ThrowIfNull(prob);
        var sum = 0f;
        foreach (var p in prob) sum += p;
        var m = (int)(sum * 1000);
        var r = m <= 0 ? 0 : draw(m);
        var x = r / 1000f;
        var below = 0f;
        for (var i = 0; i < prob.Length; i++)
        {
            var above = below + prob[i];
            if (below <= x && x < above) return i;
            below = above;
        }
        return 0;
    }

    /// <summary>True when an interface element under the pointer sits on layer number <paramref name="layer"/>.</summary>
    public static bool IsClickLayer(int layer)
    {
        var host = RunningHost;
        var hits = _hits ??= new List<UiHit>();
        UiEventSystem.RaycastAll(host, host.Input.PointerPosition, hits);
        var found = false;
        foreach (var hit in hits)
        {
            if (hit.GameObject.Layer == layer)
            {
                found = true;
                break;
            }
        }
        hits.Clear();
        return found;
    }

    // One buffer per thread: hosts on two threads test their pointers at the same time.
    [ThreadStatic] private static List<UiHit>? _hits;

    public static bool IsNetworkReachability()
    {
        var report = RunningHost.Services.TryGet<INetworkReport>();
        return report?.Reachability is NetworkReachability.ViaCarrier or NetworkReachability.ViaLocalNetwork;
    }

    /// <summary>The level as at least three digits: 7 gives 007, 42 gives 042, 123 gives 123.</summary>
    public static string NumToString(int lv)
    {
        var text = lv.ToString(CultureInfo.InvariantCulture);
        if (lv >= 100) return text;
        return lv < 10 ? "00" + text : "0" + text;
    }

    public static bool HapticsSupported() => false;

    /// <summary>A short money text: 1234567 gives 1,23 (1,23M with the unit letter); under 1000 the plain number.</summary>
    public static string Decimal2String(decimal value, bool unit)
    {
        var s = string.Format(CultureInfo.InvariantCulture, "{0:N0}", value);
        var groups = s.Split(',').Length;
        if (groups < 2) return s;
        var comma = s.IndexOf(',', StringComparison.Ordinal);
        var t = s[..comma] + s.Substring(comma, 3);
        return unit ? t + _unitLetters[Math.Min(groups - 1, _unitLetters.Length - 1)] : t;
    }

    /// <summary>
    /// True when <paramref name="target"/> is at least one unit beyond an edge of the main camera's view of the
    /// world plane z = 0 (above the top, below the bottom, left of the left or right of the right edge).
    /// </summary>
    public static bool CornerPos(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var camera = target.Host.MainCamera;
        if (camera is null) return false;
        // The depth of the z = 0 plane along the view: minus the camera's z for a camera facing +Z, and the same
        // plane for one facing -Z (this engine's unrotated camera), rather than a plane behind it.
        var cameraZ = camera.Transform.Position.Z;
        var facing = camera.ViewDirection.Z;
        var depth = MathF.Abs(facing) > 1e-4f ? -cameraZ / facing : -cameraZ;
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, depth));
        var bottom = camera.ViewportToWorldPoint(new Vector3(0.5f, 0f, depth));
        var left = camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, depth));
        var right = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, depth));
        // Edges by extent, so that a camera turned to face +Z (whose screen right is world -X) is judged the same way.
        var p = target.Transform.Position;
        return p.Y >= MathF.Max(top.Y, bottom.Y) + 1f || p.Y <= MathF.Min(top.Y, bottom.Y) - 1f ||
               p.X <= MathF.Min(left.X, right.X) - 1f || p.X >= MathF.Max(left.X, right.X) + 1f;
    }

    /// <summary>One element of <paramref name="data"/>, uniformly; the list must not be empty.</summary>
    public static T GetRandomNumber<T>(IReadOnlyList<T> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Count == 0) throw new ArgumentException("There is nothing to pick from an empty list.", nameof(data));
        return data[RunningHost.Random.Next(data.Count)];
    }

    /// <summary>
    /// The elements from <paramref name="startIndex"/> to <paramref name="endIndex"/>, both included; an end past the
    /// list stops at its last element, and a start past the end starts at the end. Indices outside the list are
    /// left out, so an empty list or a range wholly before it gives an empty list.
    /// </summary>
    public static List<T> SplitArray<T>(IReadOnlyList<T> data, int startIndex, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (endIndex >= data.Count) endIndex = data.Count - 1;
        if (endIndex < startIndex) startIndex = endIndex;
        startIndex = Math.Max(startIndex, 0);
        var result = new List<T>(Math.Max(0, endIndex - startIndex + 1));
        for (var i = startIndex; i <= endIndex; i++) result.Add(data[i]);
        return result;
    }
}
