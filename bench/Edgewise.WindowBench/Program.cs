namespace Edgewise.WindowBench;

/// <summary>
/// Window measurements, one per process so that each start is a cold one:
///   bare-window          a bare Raylib-cs window: process start to its first frame on screen (the yardstick)
///   startup [rounds]     the bare window and the game, alternately, each in a fresh process
///   boss-burst [w h]     the game scene's heaviest moment drawn in a window: draw calls and frame times
///   gather [stacks]      what gathering a frame's render queue costs on a large stage, and that it allocates nothing
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var rest = args.Length > 1 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : "")
        {
            case "bare-window": return BareWindow.Run();
            case "startup": return StartupHarness.Run(rest);
            case "boss-burst": return BossBurstHarness.Run(rest);
            case "gather": return GatherHarness.Run(rest);
            default:
                Console.Error.WriteLine("usage: Edgewise.WindowBench bare-window | startup [rounds] | boss-burst [width height] | gather [stacks [frames]]");
                return 2;
        }
    }
}
