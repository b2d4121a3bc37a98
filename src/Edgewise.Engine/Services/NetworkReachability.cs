namespace Edgewise.Engine.Services;

/// <summary>How the internet can be reached, as far as the machine's network interfaces tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalNetwork,
}
