namespace Edgewise.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Whether the outside services could be reached now.</summary>
public interface INetworkReport
{
    NetworkReachability Reachability { get; }
}
