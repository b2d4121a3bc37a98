namespace Edgewise.Engine.Services;

/// <summary>A network report whose answer a test or a command-line switch sets.</summary>
public sealed class ScriptedNetworkReport : INetworkReport
{
    public ScriptedNetworkReport(NetworkReachability reachability = NetworkReachability.ViaLocalNetwork) =>
        Reachability = reachability;

    public NetworkReachability Reachability { get; set; }
}
