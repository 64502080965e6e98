/*
 * Drives simulated touches, keys, mouse buttons, a gamepad stick and typed text through
 * EngineHost.Input, steps frames, and checks what the static Engine.Input then reports. Injected
 * events become visible when a frame is stepped. State that lasts, such as held keys and touch
 * phases, is read after Step, while down and up flags and typed text live for one frame and are
 * read from inside Update through InFrame. The small Behaviour classes at the end do that reading.
 */
using Korvath.Engine;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each case gets
    /// its own host and Dispose closes it afterwards.
    /// </summary>
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Zero is a position in the list of current touches, not a finger id. With no touch present
    /// GetTouch throws, so a touch must be live when this is called.
    /// </summary>
    private static TouchPhase Phase0() => Engine.Input.GetTouch(0).phase;

    /// <summary>Reads a value inside the frame's Update (per-frame flags are cleared at the end of the frame).</summary>
    private static T InFrame<T>(EngineHost host, Func<T> read)
    {
        // The probe has to exist before Step so that its Update runs within that frame. Each call
        // to InFrame therefore uses up one whole frame, which matters when counting phases.
        var probe = new GameObject("in-frame").AddComponent<FrameProbe>();
        T value = default!;
        probe.Read = () => value = read();
        host.Step();
        // Without this the probe would go on running the delegate in later frames.
        EngineObject.Destroy(probe.gameObject);
        return value;
    }

    [Fact]
    public void Touch_goes_through_began_moved_stationary_and_ended_and_is_counted_in_its_release_frame()
    {
        _host.Input.PressTouch(0, new Vector2(100, 100));
        // Finger 0 also acts as mouse button 0, so one press is checked through both interfaces.
        Assert.True(InFrame(_host, () => Engine.Input.GetMouseButtonDown(0)));
        Assert.Equal(1, Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Began, Phase0());

        _host.Input.MoveTouch(0, new Vector2(130, 90));
        _host.Step();
        Assert.Equal(TouchPhase.Moved, Phase0());
        // The delta is the new position minus the old one: (130 - 100, 90 - 100) = (30, -10).
        Assert.Equal(new Vector2(30, -10), Engine.Input.GetTouch(0).deltaPosition);
        Assert.False(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButton(0));

        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Phase0());

        _host.Input.ReleaseTouch(0);
        Assert.True(InFrame(_host, () => Engine.Input.GetMouseButtonUp(0)));
        // In the release frame the touch is still listed, with phase Ended, although the mouse
        // button already reads as not held. The following frame removes it.
        Assert.Equal(1, Engine.Input.touchCount);
        Assert.Equal(TouchPhase.Ended, Phase0());
        Assert.False(Engine.Input.GetMouseButton(0));

        _host.Step();
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_still_shows_began_then_ended()
    {
        _host.Input.PressTouch(0, new Vector2(10, 10));
        _host.Input.ReleaseTouch(0);
        // Press and release are both waiting when this frame starts. The release is held back one
        // frame so that game code polling once per frame still sees Began.
        _host.Step();
        Assert.Equal(TouchPhase.Began, Phase0());
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Phase0());
    }

    [Fact]
    public void Focus_loss_cancels_held_touches_and_releases_keys()
    {
        _host.Input.PressTouch(0, new Vector2(10, 10));
        _host.Input.KeyDown(KeyCode.W);
        _host.Step();
        // No release or key-up is injected here. Losing focus alone must produce them: the next
        // frame shows the key-up flag and a Canceled touch, and the one after has no touch.
        _host.SetFocus(false);
        Assert.True(InFrame(_host, () => Engine.Input.GetKeyUp(KeyCode.W)));
        Assert.Equal(TouchPhase.Canceled, Phase0());
        Assert.False(Engine.Input.GetKey(KeyCode.W));
        _host.Step();
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void Key_down_and_up_flags_hold_for_every_caller_during_the_whole_frame()
    {
        var seen = new List<bool>();
        var go = new GameObject("probe");
        // Two probes poll the same key in one frame. If reading the flag cleared it, the second
        // would miss the press.
        var a = go.AddComponent<KeyProbe>();
        var b = go.AddComponent<KeyProbe>();
        _host.Input.KeyDown(KeyCode.Space);
        // With no settings supplied, Space triggers the button named Jump.
        Assert.True(InFrame(_host, () => Engine.Input.GetButtonDown("Jump")));
        Assert.True(a.SawDown);
        Assert.True(b.SawDown);
        Assert.True(Engine.Input.anyKey);
        // One frame later the down flag is gone although the key is still held, so GetKey stays
        // true.
        Assert.False(InFrame(_host, () => Engine.Input.GetKeyDown(KeyCode.Space)));
        Assert.True(Engine.Input.GetKey(KeyCode.Space));
        _host.Input.KeyUp(KeyCode.Space);
        Assert.True(InFrame(_host, () => Engine.Input.GetKeyUp(KeyCode.Space)));
        Assert.False(Engine.Input.anyKey);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    public void Direction_keys_drive_the_raw_axes(KeyCode key, float h, float v)
    {
        _host.Input.KeyDown(key);
        _host.Step();
        Assert.Equal(h, Engine.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(v, Engine.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothed_axis_ramps_up_at_three_units_a_second_and_the_stick_adds_in()
    {
        _host.Input.KeyDown(KeyCode.D);
        // The axis climbs 3 units a second, so 0.1 s gives 0.3. Five more such frames would reach
        // 1.8, but the value stops at 1.
        _host.Step(0.1f);
        Assert.Equal(0.3f, Engine.Input.GetAxis("Horizontal"), 4);
        _host.StepFrames(5, 0.1f);
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"), 4);
        _host.Input.KeyUp(KeyCode.D);
        _host.Input.SetGamepadStick(new Vector2(0, -0.5f));
        _host.Step();
        // The stick value reaches the raw axis unchanged; it is not snapped to -1 as a direction
        // key would be.
        Assert.Equal(-0.5f, Engine.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Typed_text_is_visible_for_one_frame()
    {
        // Text typed by several calls before a frame is joined in call order, and the frame after
        // that sees an empty string.
        _host.Input.TypeText("ab");
        _host.Input.TypeText("c");
        Assert.Equal("abc", InFrame(_host, () => Engine.Input.inputString));
        Assert.Equal(string.Empty, InFrame(_host, () => Engine.Input.inputString));
    }

    [Fact]
    public void Two_fingers_are_reported_in_press_order_and_a_quick_second_tap_counts_two()
    {
        _host.Input.PressTouch(0, new Vector2(5, 5));
        _host.Input.PressTouch(1, new Vector2(50, 50));
        _host.Step();
        Assert.Equal(2, Engine.Input.touchCount);
        Assert.Equal(1, Engine.Input.GetTouch(1).fingerId);
        _host.Input.ReleaseTouch(0);
        _host.Input.ReleaseTouch(1);
        // Two frames are needed to clear the list: the first reports the touches as Ended, the
        // second drops them.
        _host.Step();
        _host.Step();
        // Finger 1 lands 2 units from its earlier press at (50, 50), so this counts as a second
        // tap. As the only touch it sits at index 0, which leaves index 1 out of range.
        _host.Input.PressTouch(1, new Vector2(52, 50));
        _host.Step();
        Assert.Equal(2, Engine.Input.GetTouch(0).tapCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(1));
    }

    [Fact]
    public void An_unknown_button_warns_once_and_reads_false()
    {
        Assert.False(Engine.Input.GetButton("Nope"));
        Assert.False(Engine.Input.GetButton("Nope"));
        Assert.Equal(1, _host.Log.Count("'Nope'"));
    }

    [Fact]
    public void Named_buttons_come_from_the_buttons_section_of_the_engine_settings()
    {
        // The default host is closed before one with its own settings is opened. The framework
        // calls Dispose again after the test, so disposing a host twice has to be harmless.
        _host.Dispose();
        // The random suffix keeps runs from sharing a directory.
        var assets = Path.Combine(Path.GetTempPath(), "korvath-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "settings"));
        // A button accepts either a list of names or a single string, and names may be keys or
        // mouse buttons. Bad holds a name that cannot be resolved, so it reads false and the name
        // is logged once.
        File.WriteAllText(Path.Combine(assets, "settings", "engine.json"), """{ "buttons": { "Dash": ["LeftShift", "Mouse1"], "Jump": "J", "Bad": ["NoSuchKey"] } }""");
        try
        {
            using var host = EngineHost.Create(new EngineOptions { AssetsDirectory = assets });
            host.Input.KeyDown(KeyCode.J);
            host.Input.SetMouseButton(1, true);
            // Dash fires from its second binding alone, so any one entry of the list is enough.
            Assert.True(InFrame(host, () => Engine.Input.GetButtonDown("Dash") && Engine.Input.GetButtonDown("Jump")));
            Assert.False(Engine.Input.GetButton("Bad"));
            Assert.Equal(1, host.Log.Count("NoSuchKey"));
            host.Input.KeyDown(KeyCode.Space);
            Assert.False(InFrame(host, () => Engine.Input.GetButtonDown("Jump"))); // replaced, not added to
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the
            // directory is deleted.
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void Polling_an_undefined_button_and_axis_every_frame_warns_once_each_and_allocates_nothing_after()
    {
        new GameObject("poller").AddComponent<UnknownNamesPoller>();
        // These warm-up frames let the two warnings and any first-use allocations happen before
        // the measured window opens.
        _host.StepFrames(120);

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(_host, 600);

        Assert.True(steady.Bytes == 0, "600 frames of polling: " + steady);
        Assert.Equal(1, _host.Log.Count("button 'Sprint'", LogLevel.Warning));
        Assert.Equal(1, _host.Log.Count("axis 'Strafe'", LogLevel.Warning));
    }

    private sealed class UnknownNamesPoller : Behaviour
    {
        public bool Any;

        /// <summary>
        /// The axis is polled only because GetButton returns false; a true result would skip it.
        /// Storing the outcome in a field allocates nothing, so the probe does not disturb the
        /// measurement.
        /// </summary>
        protected internal override void Update() =>
            Any |= Engine.Input.GetButton("Sprint") || Engine.Input.GetAxis("Strafe") != 0f;
    }

    /// <summary>
    /// Runs a delegate once per Update. Read is still null when the component is added, hence the
    /// null check.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public Action? Read;

        protected internal override void Update() => Read?.Invoke();
    }

    private sealed class KeyProbe : Behaviour
    {
        public bool SawDown;

        /// <summary>
        /// The flag latches: once true it stays true, so a test can check it after the frame has
        /// ended and GetKeyDown has gone back to false.
        /// </summary>
        protected internal override void Update() => SawDown |= Engine.Input.GetKeyDown(KeyCode.Space);
    }
}
