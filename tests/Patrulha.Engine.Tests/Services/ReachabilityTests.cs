/*
 * Checks how Reachability turns a network probe into an answer, caches it, lets it be overridden,
 * and copes with a probe that throws. Make passes in a clock and a probe that read this class's
 * fields, so a test steers time and network by assigning _now and _network, and counts real checks
 * through _probes.
 */
namespace Patrulha.Engine.Tests.Services;

public sealed class ReachabilityTests
{
    private long _now;
    private bool _network;
    private int _probes;

    /// <summary>
    /// The lambdas read the fields at each call, so changes made after construction still take
    /// effect.
    /// </summary>
    private Reachability Make() => new(() => _now, () => { _probes++; return _network; });

    [Theory]
    [InlineData(true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(false, NetworkReachability.NotReachable)]
    public void Reports_what_the_interfaces_show(bool network, NetworkReachability expected)
    {
        _network = network;
        Assert.Equal(expected, Make().Current);
    }

    [Theory]
    [InlineData(false, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(true, NetworkReachability.NotReachable)]
    [InlineData(true, NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Forced_value_wins(bool network, NetworkReachability forced)
    {
        _network = network;
        var reachability = Make();
        reachability.ForcedReachability = forced;
        Assert.Equal(forced, reachability.Current);

        // Null lifts the override, and the answer comes from the probe again.
        reachability.ForcedReachability = null;
        Assert.Equal(network ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, reachability.Current);
    }

    [Fact]
    public void Answer_is_kept_between_checks()
    {
        var reachability = Make();
        _network = true;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);

        _network = false;
        // One millisecond before the limit the old answer still stands, though the network is
        // gone, and the probe has not run again.
        _now = Reachability.CacheMilliseconds - 1;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Current);
        Assert.Equal(1, _probes);

        // The limit itself already counts as expired, so the probe runs a second time.
        _now = Reachability.CacheMilliseconds;
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(2, _probes);
    }

    [Fact]
    public void Failing_probe_reads_as_not_reachable()
    {
        using var log = new LogCapture();
        // The exception must not reach the caller: it becomes NotReachable, with its message in
        // the log.
        var reachability = new Reachability(() => _now, () => throw new PlatformNotSupportedException("no interface list here"));
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.True(log.Any("no interface list here"));
    }

    [Fact]
    public void Real_probe_runs_on_this_machine()
    {
        var reachability = new Reachability();
        // Whether the machine running this has a network is unknown, so only a defined enum value
        // is required.
        Assert.True(Enum.IsDefined(reachability.Current));
    }
}
