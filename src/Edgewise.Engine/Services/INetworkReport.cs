namespace Edgewise.Engine.Services;

/// <summary>The platform's network-reachability report. Cheap enough to ask every frame.</summary>
public interface INetworkReport
{
    NetworkReachability Reachability { get; }
}
