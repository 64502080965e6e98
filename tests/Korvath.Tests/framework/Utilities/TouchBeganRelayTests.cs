/*
 * Tests TouchBeganRelay alone, then wired to an InputManager that lets only the first touch
 * outside the UI through. Touches are simulated on host.Input and take effect at the next Step.
 * Counter listens on the manager's event, so the second test compares raise counts after each Tap.
 */
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class TouchBeganRelayTests
{
    [Fact]
    public void The_relay_fires_once_in_the_frame_a_touch_begins()
    {
        using var host = EngineHost.Create();
        var relay = new GameObject("relay").AddComponent<TouchBeganRelay>();
        int fired = 0;
        relay.onTouchBegan.AddListener(() => fired++);

        host.Input.PressTouch(new Vector2(300, 300));
        host.Step();
        Assert.Equal(1, fired);
        // A second finger goes down while the first is held and moves; only the new touch counts,
        // taking the total from 1 to 2.
        host.Input.PressTouch(1, new Vector2(600, 600));
        host.Input.MoveTouch(new Vector2(320, 320));
        host.Step();
        Assert.Equal(2, fired);
        // Ten frames of holding and both releases must add nothing.
        host.StepFrames(10);
        host.Input.ReleaseTouch(0);
        host.Input.ReleaseTouch(1);
        host.StepFrames(3);
        Assert.Equal(2, fired);
    }

    // The relay wired to the input manager, as the managers' scene does: a touch that selects a button is
    // not the level's first touch; the next touch outside the UI is, and only that one.
    [Fact]
    public void Wired_to_the_input_manager_the_first_touch_outside_the_UI_raises_the_channel()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        RectTransform buttonRect = UiFixture.Rect("button", canvas, new Vector2(0, 600), new Vector2(200, 120));
        buttonRect.gameObject.AddComponent<Image>();
        buttonRect.gameObject.AddComponent<Button>();

        var go = new GameObject("InputManager");
        // The object stays off while it is wired, so its components become active with the event,
        // the counter and the relay's listener already in place.
        go.SetActive(false);
        var input = go.AddComponent<InputManager>();
        input.onFirstTouch = new VoidEvent();
        var counter = new Counter();
        input.onFirstTouch.AddListener(counter);
        go.AddComponent<TouchBeganRelay>().onTouchBegan.AddPersistentListener(input, i => i.OnFirstTouch());
        go.SetActive(true);
        host.Step();

        Tap(host, UiFixture.Center(buttonRect));
        Assert.Equal(0, counter.Count);
        Tap(host, new Vector2(540, 400));
        Assert.Equal(1, counter.Count);
        Tap(host, new Vector2(300, 500));
        Assert.Equal(1, counter.Count);

        // Arms the first touch again: the point that was ignored just above now raises the event.
        input.OnLevelLoad();
        Tap(host, new Vector2(300, 500));
        Assert.Equal(2, counter.Count);
    }

    /// <summary>
    /// The press needs a frame of its own to be seen as begun. The frames after the release let the
    /// touch end, so that the next Tap starts a new one.
    /// </summary>
    private static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.PressTouch(at);
        host.Step();
        host.Input.ReleaseTouch();
        host.StepFrames(2);
    }

    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        /// <summary>
        /// The item is ignored because only the number of raises is compared.
        /// </summary>
        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }
}
