using Korvath.Engine;
using OlvoStudio.Events;
using OlvoStudio.Utilities.InternetConnection;

namespace Korvath.Tests.framework.Utilities;

public sealed class InternetConnectionCheckerTests
{
    [Fact]
    public void Losing_the_network_raises_disconnected_within_a_second_and_blocks_touches()
    {
        using var host = EngineHost.Create();
        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
        var (checker, overlay, connected, disconnected) = Build();

        host.StepSeconds(2.5f);
        Assert.Equal(0, connected.Count + disconnected.Count);

        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.NotReachable);
        float lostAt = Time.time;
        Assert.True(host.RunUntil(() => disconnected.Count > 0, maxFrames: 120));
        Assert.InRange(Time.time - lostAt, 0f, 1.05f);
        Assert.True(checker.BlocksTouches);
        Assert.True(overlay.BlocksTouches);
        Assert.Equal(InternetConnectionChecker.InternetStatus.Disconnected, checker.internetStatus);

        host.StepSeconds(3f);
        Assert.Equal(1, disconnected.Count);

        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.True(host.RunUntil(() => connected.Count > 0, maxFrames: 120));
        Assert.False(checker.BlocksTouches);
        Assert.False(overlay.BlocksTouches);
    }

    [Fact]
    public void The_timer_stands_still_while_time_is_stopped()
    {
        using var host = EngineHost.Create();
        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.NotReachable);
        var (_, _, _, disconnected) = Build();
        Time.timeScale = 0f;
        host.StepSeconds(3f);
        Assert.Equal(0, disconnected.Count);
        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(1, disconnected.Count);
    }

    private static (InternetConnectionChecker Checker, Overlay Overlay, Counter Connected, Counter Disconnected) Build()
    {
        var canvas = new GameObject("offline overlay");
        var overlay = canvas.AddComponent<Overlay>();
        var go = new GameObject("connection");
        go.SetActive(false);
        go.transform.SetParent(canvas.transform);
        var checker = go.AddComponent<InternetConnectionChecker>();
        var connected = new Counter();
        var disconnected = new Counter();
        checker.onConnected = new VoidEvent();
        checker.onDisconnected = new VoidEvent();
        checker.onConnected.AddListener(connected);
        checker.onDisconnected.AddListener(disconnected);
        go.SetActive(true);
        return (checker, overlay, connected, disconnected);
    }

    private sealed class Overlay : Behaviour, ITouchBlocker
    {
        public bool BlocksTouches { get; set; }
    }

    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }

    private sealed class FixedProbe(NetworkReachability value) : IReachabilityProbe
    {
        public NetworkReachability Probe() => value;
    }
}
