using Edgewise.Engine.Services;

namespace Edgewise.Engine.Replay;

/// <summary>The network as the recorded run saw it, question by question.</summary>
public sealed class ReplayNetworkReport(ReplayAnswers answers) : INetworkReport
{
    public NetworkReachability Reachability
    {
        get
        {
            var v = answers.Get("net", 0);
            return Enum.IsDefined((NetworkReachability)v) ? (NetworkReachability)v : NetworkReachability.NotReachable;
        }
    }
}
