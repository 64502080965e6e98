/*
 * Checks when and on which thread ReachabilityReader asks the installed probe. The first read
 * probes on the calling thread; later reads return the last answer and, once a second has passed,
 * start a new probe on another thread. CountingProbe records its calls and its last thread to make
 * this visible. The probe is static state, so both tests put the network probe back in a finally
 * block.
 */
using Korvath.Engine;
using OlvoStudio.Utilities.InternetConnection;

namespace Korvath.Tests.framework.Utilities;

public sealed class ReachabilityReaderTests
{
    [Fact]
    public void The_probe_runs_at_once_then_at_most_once_a_second_off_the_main_thread()
    {
        using var host = EngineHost.Create();
        var probe = new CountingProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
        Application.ReachabilityProbe = probe;
        try
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, ReachabilityReader.Current);
            Assert.Equal(1, probe.Calls);
            Assert.Equal(Environment.CurrentManagedThreadId, probe.LastThread);

            probe.Answer = NetworkReachability.NotReachable;
            host.StepSeconds(0.5f);
            // The probe would now answer differently, but half a second is too early to ask it, so
            // the old answer stands.
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, ReachabilityReader.Current);
            Assert.Equal(1, probe.Calls);

            host.StepSeconds(0.6f);
            // 1.1 seconds after the first probe this read starts the second one, and may still
            // return the old answer while it runs.
            _ = ReachabilityReader.Current;
            // Waits in real time without stepping the host. The game clock stands still, so these
            // repeated reads do not start further probes and the count stays at 2.
            Assert.True(SpinWait.SpinUntil(() => ReachabilityReader.Current == NetworkReachability.NotReachable, 2000));
            Assert.Equal(2, probe.Calls);
            Assert.NotEqual(Environment.CurrentManagedThreadId, probe.LastThread);

            // Reading every frame for ten seconds of game clock asks the probe at most once a second (fewer
            // when a probe is still running as the next falls due) and allocates nothing here.
            int callsBefore = probe.Calls;
            // Counts this thread's allocations only, so work done by the background probe is left
            // out while host.Step is included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                host.Step();
                _ = ReachabilityReader.Current;
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The last probe may still be running, so this waits for at least one to be counted
            // before the range is checked.
            Assert.True(SpinWait.SpinUntil(() => probe.Calls > callsBefore, 2000));
            Assert.InRange(probe.Calls - callsBefore, 1, 10);
        }
        finally
        {
            Application.ReachabilityProbe = new NetworkInterfaceProbe();
        }
    }

    [Fact]
    public void A_swapped_probe_is_asked_at_once_and_a_failing_one_reads_as_offline()
    {
        using var host = EngineHost.Create();
        try
        {
            Application.ReachabilityProbe = new CountingProbe(NetworkReachability.ReachableViaCarrierDataNetwork);
            // No step is needed after the swap: a new probe is asked on the next read, even within
            // the same second.
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, ReachabilityReader.Current);
            // Its answer would be the local network, so NotReachable can only come from the
            // exception.
            Application.ReachabilityProbe = new CountingProbe(NetworkReachability.ReachableViaLocalAreaNetwork) { Fails = true };
            Assert.Equal(NetworkReachability.NotReachable, ReachabilityReader.Current);
            Assert.True(host.Log.Contains("reachability probe failed", LogLevel.Warning));
        }
        finally
        {
            Application.ReachabilityProbe = new NetworkInterfaceProbe();
        }
    }

    private sealed class CountingProbe(NetworkReachability answer) : IReachabilityProbe
    {
        private int _calls;

        /// <summary>
        /// Volatile because the test thread changes it while a background probe may read it.
        /// </summary>
        public volatile NetworkReachability Answer = answer;

        public bool Fails { get; init; }

        public int Calls => Volatile.Read(ref _calls);

        public int LastThread { get; private set; }

        public NetworkReachability Probe()
        {
            // Stored before the interlocked increment, so a thread that sees the new count also
            // sees this id.
            LastThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref _calls);
            // Thrown after counting, so failed probes are included in Calls.
            if (Fails)
                throw new InvalidOperationException("no network stack");
            return Answer;
        }
    }
}
