/*
 * Plays network changes to the connection checker and watches its events, its touch blocking and
 * the overlay's raycast target. Build sets up a canvas with a stretched overlay, puts the checker
 * beneath it and returns both with two event counters. The tests change the network by replacing
 * the static Application.ReachabilityProbe and then step the host, which moves the game clock the
 * checker's timer runs on. PointerOverUi confirms the blocking through the event system rather
 * than through the checker's own flag.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.Utilities.Extensions;
using OlvoStudio.Utilities.InternetConnection;

namespace Korvath.Tests.framework.Utilities;

public sealed class InternetConnectionCheckerTests
{
    [Fact]
    public void Losing_the_network_raises_disconnected_within_a_second_and_blocks_touches()
    {
        using var host = EngineHost.Create();
        // Set before Build, so the checker starts out online and the later loss is a real change.
        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
        var (checker, overlay, connected, disconnected) = Build();

        host.StepSeconds(2.5f);
        // Staying online is not a change, so neither event is raised, not even connected.
        Assert.Equal(0, connected.Count + disconnected.Count);
        Assert.False(overlay.raycastTarget);
        Assert.False(PointerOverUi(host));

        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.NotReachable);
        float lostAt = Time.time;
        Assert.True(host.RunUntil(() => disconnected.Count > 0, maxFrames: 120));
        // The frame limit above only bounds the wait; this is the real deadline, one second plus a
        // little slack for frame steps.
        Assert.InRange(Time.time - lostAt, 0f, 1.05f);
        Assert.True(checker.BlocksTouches);
        Assert.True(overlay.raycastTarget);
        Assert.True(PointerOverUi(host));
        Assert.Equal(InternetConnectionChecker.InternetStatus.Disconnected, checker.internetStatus);

        host.StepSeconds(3f);
        // The event marks the change, not the state: three more seconds offline add no second
        // call.
        Assert.Equal(1, disconnected.Count);

        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.True(host.RunUntil(() => connected.Count > 0, maxFrames: 120));
        Assert.False(checker.BlocksTouches);
        Assert.False(overlay.raycastTarget);
        Assert.False(PointerOverUi(host));
    }

    [Fact]
    public void The_timer_stands_still_while_time_is_stopped()
    {
        using var host = EngineHost.Create();
        Application.ReachabilityProbe = new FixedProbe(NetworkReachability.NotReachable);
        var (_, _, _, disconnected) = Build();
        // The timer counts scaled time, so the three stopped seconds add nothing and the first
        // check comes about one second after time resumes.
        Time.timeScale = 0f;
        host.StepSeconds(3f);
        Assert.Equal(0, disconnected.Count);
        Time.timeScale = 1f;
        host.StepSeconds(1.1f);
        Assert.Equal(1, disconnected.Count);
    }

    private static bool PointerOverUi(EngineHost host)
    {
        host.Input.SetMouse(new Vector2(540f, 960f));
        // One step lets the new mouse position be taken in before the event system is asked.
        host.Step();
        return UIExtensions.IsPointerOverUIObject();
    }

    private static (InternetConnectionChecker Checker, Image Overlay, Counter Connected, Counter Disconnected) Build()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var overlayObject = new GameObject("offline overlay");
        overlayObject.transform.SetParent(canvasObject.transform, false);
        RectTransform rect = overlayObject.AddComponent<RectTransform>();
        // Anchors at the two corners with a zero size delta stretch the overlay over the whole
        // canvas, so the pointer is over it and only raycastTarget decides the answer.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        Image overlay = overlayObject.AddComponent<Image>();
        var go = new GameObject("connection");
        // Kept inactive until both events and their listeners are in place, so the checker does
        // not start without them.
        go.SetActive(false);
        // The checker is never handed the overlay; its place under the overlay object is the only
        // link between them.
        go.transform.SetParent(overlayObject.transform);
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

    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }

    /// <summary>
    /// The answer is fixed for life, so a test changes the network by installing a new probe.
    /// </summary>
    private sealed class FixedProbe(NetworkReachability value) : IReachabilityProbe
    {
        public NetworkReachability Probe() => value;
    }
}
