using Korvath.Engine;

namespace OlvoStudio.Utilities.InternetConnection;

/// <summary>
/// The device's network reachability for the connectivity watcher, read without allocating on the main
/// thread: the platform probe (<see cref="Application.ReachabilityProbe"/>) runs as one reused pool work
/// item at most once a second of real time, and a read returns the latest answer. The first read, and the
/// first after the probe was swapped or the clock went back (a new run), probes at once.
/// </summary>
internal sealed class ReachabilityReader : IThreadPoolWorkItem
{
    private const double RefreshSeconds = 1.0;

    private static readonly ReachabilityReader Shared = new();

    private readonly object _gate = new();
    private IReachabilityProbe? _probe;
    private NetworkReachability _latest;
    private double _lastProbe = double.NegativeInfinity;
    private bool _probing;

    private ReachabilityReader()
    {
    }

    /// <summary>The latest known reachability.</summary>
    public static NetworkReachability Current => Shared.Read();

    void IThreadPoolWorkItem.Execute()
    {
        IReachabilityProbe? probe;
        lock (_gate)
            probe = _probe;
        NetworkReachability result = probe is null ? NetworkReachability.NotReachable : SafeProbe(probe);
        lock (_gate)
        {
            // A probe swapped meanwhile has been asked afresh; drop the stale answer.
            if (ReferenceEquals(probe, _probe))
                _latest = result;
            _probing = false;
        }
    }

    private NetworkReachability Read()
    {
        IReachabilityProbe probe = Application.ReachabilityProbe;
        double now = Time.RealtimeSinceStartupAsDouble;
        lock (_gate)
        {
            if (!ReferenceEquals(probe, _probe) || now < _lastProbe)
            {
                _probe = probe;
                _lastProbe = now;
                _latest = SafeProbe(probe);
                return _latest;
            }
            if (!_probing && now - _lastProbe >= RefreshSeconds)
            {
                _probing = true;
                _lastProbe = now;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            return _latest;
        }
    }

    private static NetworkReachability SafeProbe(IReachabilityProbe probe)
    {
        try
        {
            return probe.Probe();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("InternetConnectionChecker: the reachability probe failed (" + e.Message + "); taking the device as offline.");
            return NetworkReachability.NotReachable;
        }
    }
}
