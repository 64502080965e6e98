/*
 * Checks UniversalInput in its two modes: passing the engine's touches through, and building one
 * touch from the mouse button. The static TouchSupportedOverride chooses the mode, with false
 * forcing the mouse path and null leaving the choice to UniversalInput. Probe reads the input in
 * its Update, so after each Step its properties hold what a component saw in that frame.
 */
using Korvath.Engine;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class UniversalInputTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test; the override is static and would otherwise carry over into
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        UniversalInput.TouchSupportedOverride = null;
    }

    [Fact]
    public void With_a_touchscreen_the_engines_touches_are_passed_through()
    {
        using var host = EngineHost.Create();
        Probe probe = new GameObject("probe").AddComponent<Probe>();
        host.Input.PressTouch(0, new Vector2(10f, 20f));
        host.Step();
        Assert.True(UniversalInput.TouchSupported);
        Assert.Equal(1, probe.Count);
        Assert.Equal(new Vector2(10f, 20f), probe.Last!.Value.position);
        Assert.Equal(TouchPhase.Began, probe.Last!.Value.phase);
    }

    [Fact]
    public void Without_a_touchscreen_the_mouse_button_makes_one_touch_through_its_phases()
    {
        using var host = EngineHost.Create();
        UniversalInput.TouchSupportedOverride = false;
        Probe probe = new GameObject("probe").AddComponent<Probe>();
        host.Step();
        Assert.Equal(0, probe.Count);
        Assert.Null(probe.Last);

        // The mouse's left button is finger 0 of the input driver.
        host.Input.PressTouch(0, new Vector2(100f, 100f));
        host.Step();
        Assert.Equal(TouchPhase.Began, probe.Last!.Value.phase);

        // The button is still down and the position has not changed, so the phase goes from Began
        // to Stationary.
        host.Step();
        Assert.Equal(1, probe.Count);
        Assert.Equal(TouchPhase.Stationary, probe.Last!.Value.phase);

        host.Input.MoveTouch(0, new Vector2(130f, 140f));
        host.Step();
        Touch moved = probe.Last!.Value;
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // The delta is measured from the last position: (130, 140) minus (100, 100) is (30, 40).
        Assert.Equal(new Vector2(30f, 40f), moved.deltaPosition);
        Assert.Equal(new Vector2(130f, 140f), moved.position);
        Assert.Equal(1, moved.tapCount);

        // The touch stays readable for one frame as Ended. In the next frame the count is 0 and
        // asking for it throws.
        host.Input.ReleaseTouch(0);
        host.Step();
        Assert.Equal(TouchPhase.Ended, probe.Last!.Value.phase);
        host.Step();
        Assert.Equal(0, probe.Count);
        Assert.Throws<InvalidOperationException>(() => UniversalInput.GetTouch(0));
    }

    [Fact]
    public void Two_reads_in_one_frame_see_the_same_touch()
    {
        using var host = EngineHost.Create();
        UniversalInput.TouchSupportedOverride = false;
        Probe probe = new GameObject("probe").AddComponent<Probe>();
        host.Input.PressTouch(0, new Vector2(5f, 5f));
        host.Step();
        Assert.Equal(TouchPhase.Began, probe.Last!.Value.phase);
        // The phase has to advance once per frame and not once per read, or the second read would
        // differ from the first.
        Assert.True(probe.SameTwice);
    }

    private sealed class Probe : Behaviour
    {
        public int Count { get; private set; }

        public Touch? Last { get; private set; }

        public bool SameTwice { get; private set; }

        protected override void Update()
        {
            Count = UniversalInput.touchCount;
            // Guarded by the count, because GetTouch throws when there is no touch.
            Last = Count > 0 ? UniversalInput.GetTouch(0) : null;
            // Reads the property twice within one Update and compares the results by value.
            SameTwice = Equals(UniversalInput.FakeTouch, UniversalInput.FakeTouch);
        }
    }
}
