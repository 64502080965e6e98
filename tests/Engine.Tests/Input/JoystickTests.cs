/*
 * Tests the on-screen joystick against its four input sources: keys, a dragged touch, SetAxes and
 * the gamepad stick. The constructor starts a host and builds a full-area transparent image with
 * the joystick on it, since a touch needs a graphic to land on. Each test then injects input,
 * steps frames and reads Direction, whose length must not exceed 1.
 */
using Korvath.Engine.Tests.UI;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.Input;

public sealed class JoystickTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();
    private readonly OnScreenJoystick _stick;

    public JoystickTests()
    {
        UiKit.Events();
        var canvas = UiKit.Canvas();
        var area = UiKit.Stretch("joystick-area", canvas);
        area.With<Image>().color = new Color(1, 1, 1, 0); // invisible but catches touches
        _stick = area.With<OnScreenJoystick>();
        // With a radius of 100, a drag of 50 units gives a direction of 0.5, which keeps the
        // expected values easy to work out.
        _stick.radius = 100;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Is_registered_by_name_while_enabled()
    {
        // Setup assigns no name, so Movement is the name a joystick registers under by default.
        // Disabling the component removes the entry and lookup then returns null.
        Assert.Same(_stick, Joysticks.Get("Movement"));
        _stick.enabled = false;
        Assert.Null(Joysticks.Get("Movement"));
    }

    [Fact]
    public void A_diagonal_key_press_ramps_to_a_unit_direction_without_a_flick()
    {
        _host.Input.KeyDown(KeyCode.W);
        _host.Input.KeyDown(KeyCode.D);
        _host.Step(1f / 60f);
        Assert.True(_stick.IsHeld);
        Assert.Equal(8f / 60f, _stick.Direction.Length(), 4); // 8 units a second
        // At 8 units a second this frame would add 4, but the step is capped at 0.5, giving about
        // 0.133 + 0.5 = 0.633. The cap stops one long frame from jumping straight to full tilt.
        _host.Step(0.5f);
        Assert.Equal(8f / 60f + 0.5f, _stick.Direction.Length(), 4); // at most 0.5 in one frame
        _host.StepFrames(30);
        Assert.Equal(1f, _stick.Direction.Length(), 4);
        // Both keys ramp together, so the direction stays on the diagonal and ends near (0.707,
        // 0.707), not (1, 1).
        Assert.Equal(_stick.Horizontal, _stick.Vertical, 4);
        Assert.Equal(0, Engine.Input.touchCount); // keys make no touches

        _host.Input.KeyUp(KeyCode.W);
        _host.Input.KeyUp(KeyCode.D);
        _host.StepFrames(30);
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void A_drag_gives_a_direction_of_at_most_unit_length_from_where_it_started()
    {
        var start = new Vector2(300, 400);
        _host.Input.PressTouch(0, start);
        _host.Step();
        Assert.True(_stick.IsHeld);
        _host.Input.MoveTouch(0, start + new Vector2(50, 0));
        _host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), _stick.Direction);
        // This offset is about 424 units long, far past the radius. It is scaled back to length 1
        // with its angle kept, so each component is the square root of 0.5.
        _host.Input.MoveTouch(0, start + new Vector2(300, 300));
        _host.Step();
        Assert.Equal(1f, _stick.Direction.Length(), 4);
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Horizontal, 4);
        // Offsets are still measured from the first press: 5 / 100 = 0.05, too small to count.
        _host.Input.MoveTouch(0, start + new Vector2(5, 0));
        _host.Step();
        Assert.Equal(Vector2.Zero, _stick.Direction); // inside the dead zone
        _host.Input.ReleaseTouch(0);
        _host.Step();
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void Set_axes_clamps_to_unit_length_and_the_gamepad_stick_feeds_the_same_axes()
    {
        // (3, 4) has length 5, so dividing by it gives (0.6, 0.8).
        _stick.SetAxes(3, 4);
        Assert.Equal(new Vector2(0.6f, 0.8f), _stick.Direction);
        // Clearing the axes first makes sure the value read below comes from the gamepad.
        _stick.SetAxes(0, 0);
        _host.Input.SetGamepadStick(new Vector2(0, -1));
        _host.StepFrames(20);
        Assert.Equal(new Vector2(0, -1), _stick.Direction);
    }

    [Fact]
    public void Hidden_visuals_come_back_on_the_next_touch()
    {
        var knob = UiKit.Rect("knob", _stick, Vector2.Zero, new Vector2(50, 50));
        _stick.knob = knob;
        _stick.HideVisuals();
        // The request alone shows nothing. The knob reappears when a touch arrives, and is placed
        // at the touch point.
        _stick.ShowVisualsOnNextTouch();
        Assert.False(knob.gameObject.activeSelf);
        _host.Input.PressTouch(0, new Vector2(200, 200));
        _host.Step();
        Assert.True(knob.gameObject.activeSelf);
        Assert.Equal(new Vector3(200, 200, 0), knob.transform.position);
    }
}
