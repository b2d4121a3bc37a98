namespace Edgewise.Engine.Platform;

/// <summary>A network report that says what it is told: the desktop's is reachable unless started with --offline.</summary>
public sealed class FixedNetworkReport(NetworkReachability reachability) : INetworkReport
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
