using Edgewise.Engine.Services;

namespace Edgewise.Engine.Replay;

/// <summary>The machine's network report, with each answer written down: whether the services start depends on it.</summary>
public sealed class RecordingNetworkReport(INetworkReport inner, ReplayWriter writer) : INetworkReport, IDisposable
{
    public NetworkReachability Reachability
    {
        get
        {
            var value = inner.Reachability;
            writer.Answer("net", (int)value);
            return value;
        }
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
