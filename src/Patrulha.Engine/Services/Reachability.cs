using System.Net.NetworkInformation;

namespace Patrulha.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
    ReachableViaCarrierDataNetwork,
}

/// <summary>
/// Whether the game can reach a network: any operational interface other than loopback counts
/// as the local area network. The answer is kept for <see cref="CacheMilliseconds"/>, so reading it
/// every frame costs nothing.
/// </summary>
public sealed class Reachability
{
    public const long CacheMilliseconds = 2000;

    private readonly Func<long> _clockMilliseconds;
    private readonly Func<bool> _hasNetwork;
    private NetworkReachability _cached;
    private long _checkedAt;
    private bool _checked;
    private bool _probeFailureLogged;

    /// <param name="clockMilliseconds">Monotonic milliseconds; <see cref="Environment.TickCount64"/> when null.</param>
    /// <param name="hasNetwork">The probe; <see cref="HasOperationalInterface"/> when null.</param>
    public Reachability(Func<long>? clockMilliseconds = null, Func<bool>? hasNetwork = null)
    {
        _clockMilliseconds = clockMilliseconds ?? (() => Environment.TickCount64);
        _hasNetwork = hasNetwork ?? HasOperationalInterface;
    }

    /// <summary>When set, <see cref="Current"/> reports this instead of asking the machine.</summary>
    public NetworkReachability? ForcedReachability { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (ForcedReachability is { } forced) return forced;
            long now = _clockMilliseconds();
            if (!_checked || now - _checkedAt >= CacheMilliseconds)
            {
                _cached = Probe() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                _checkedAt = now;
                _checked = true;
            }
            return _cached;
        }
    }

    public static bool HasOperationalInterface() =>
        NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    private bool Probe()
    {
        try
        {
            return _hasNetwork();
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            if (!_probeFailureLogged) Debug.LogWarning($"Could not list the network interfaces ({e.Message}); reporting no network.");
            _probeFailureLogged = true;
            return false;
        }
    }
}
