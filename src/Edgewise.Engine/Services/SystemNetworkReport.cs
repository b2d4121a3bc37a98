using System.Net.NetworkInformation;

namespace Edgewise.Engine.Services;

/// <summary>
/// Reachability from the machine's network interfaces: any non-loopback link that is up counts as a local network,
/// and failing that a mobile-broadband or point-to-point link as a carrier network (a device on both uses the local one). The answer is cached and refreshed
/// when the system reports an address change (and every so many questions, in case such reports never come), since
/// callers ask every frame and listing the interfaces is not free.
/// </summary>
public sealed class SystemNetworkReport : INetworkReport, IDisposable
{
    /// <summary>Questions answered from the cache before the interfaces are listed again regardless.</summary>
    public const int RefreshEveryQuestions = 120;

    private NetworkReachability _cached;
    private int _questionsSinceRefresh;
    private int _stale = 1;
    private bool _subscribed;

    public SystemNetworkReport()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += OnNetworkChanged;
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            _subscribed = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // Without change reports the periodic refresh still keeps the answer current.
        }
    }

    /// <summary>Report no network whatever the interfaces say (the command line's offline switch).</summary>
    public bool ForceOffline { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            // The change events arrive on a system thread; they only raise this flag, the main thread does the work.
            if (Interlocked.Exchange(ref _stale, 0) == 1 || ++_questionsSinceRefresh >= RefreshEveryQuestions)
            {
                _questionsSinceRefresh = 0;
                _cached = Query();
            }
            return _cached;
        }
    }

    public static NetworkReachability Query()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var local = false;
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                    case NetworkInterfaceType.Ppp:
                        carrier = true;
                        break;
                    default:
                        local = true;
                        break;
                }
            }
            if (local) return NetworkReachability.ViaLocalNetwork;
            return carrier ? NetworkReachability.ViaCarrier : NetworkReachability.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        _subscribed = false;
        NetworkChange.NetworkAddressChanged -= OnNetworkChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
    }

    private void OnNetworkChanged(object? sender, EventArgs e) => Volatile.Write(ref _stale, 1);

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => Volatile.Write(ref _stale, 1);
}
