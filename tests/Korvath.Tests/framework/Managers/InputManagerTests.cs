/*
 * Exercises InputManager through first-touch events, the dash fill, the joystick and raw touch or
 * key input. Each test creates its own EngineHost first, because the objects and simulated input
 * live in it, then builds the manager through Make. Calls such as OnFirstTouch take effect at
 * once, while touches, keys and the dash fill need the host to be stepped before their result can
 * be read.
 */
using _Game.Scripts.LevelManagement;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Tests.framework.UIElements;
using OlvoStudio.Events;
using OlvoStudio.Managers;

namespace Korvath.Tests.framework.Managers;

public sealed class InputManagerTests
{
    private sealed class Counter : IGameEventListener<OlvoStudio.Events.Void>
    {
        public int Count { get; private set; }

        public void OnEventRaised(OlvoStudio.Events.Void item) => Count++;
    }

    /// <summary>
    /// Adds the component to an inactive object and activates it only once onFirstTouch has an
    /// event and a listener, so nothing that runs on activation meets an unset event.
    /// </summary>
    private static (InputManager Input, Counter FirstTouches) Make()
    {
        var go = new GameObject("InputManager");
        go.SetActive(false);
        var input = go.AddComponent<InputManager>();
        input.onFirstTouch = new VoidEvent();
        var counter = new Counter();
        input.onFirstTouch.AddListener(counter);
        go.SetActive(true);
        return (input, counter);
    }

    [Fact]
    public void The_first_touch_event_fires_once_per_level_and_never_over_UI()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Rect("button", canvas, Vector2.Zero, new Vector2(100, 100)).gameObject;
        var (input, firstTouches) = Make();

        // Selecting the button stands for a touch over UI; the refused call must not use up the
        // level's one event, which the next block still expects.
        EventSystem.current!.SetSelectedGameObject(button);
        input.OnFirstTouch();
        Assert.Equal(0, firstTouches.Count);

        EventSystem.current.SetSelectedGameObject(null);
        input.OnFirstTouch();
        input.OnFirstTouch();
        Assert.Equal(1, firstTouches.Count);

        // Loading a level rearms the event, and calling OnLevelLoad directly does the same, so the
        // total goes from 1 to 2 to 3.
        LevelManager.Instance!.LoadLevel(2);
        input.OnFirstTouch();
        Assert.Equal(2, firstTouches.Count);

        input.OnLevelLoad();
        input.OnFirstTouch();
        Assert.Equal(3, firstTouches.Count);
    }

    [Fact]
    public void The_dash_fill_starts_full_and_is_half_way_after_half_its_time()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var (input, _) = Make();
        input.dashFill = UiFixture.Rect("dash", canvas, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        input.dashFill.fillAmount = 0f;

        input.FillDashFeedBack(2f);
        Assert.Equal(1f, input.dashFill.fillAmount);
        host.StepSeconds(1f);
        Assert.Equal(0.5f, input.dashFill.fillAmount, 1);
        // 1 + 1.1 seconds overshoots the 2 second duration, so the fill must stop at 0 and not go
        // below it.
        host.StepSeconds(1.1f);
        Assert.Equal(0f, input.dashFill.fillAmount);
    }

    [Fact]
    public void The_movement_joystick_is_found_by_name_and_read_as_a_ground_direction()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        var stick = UiFixture.Rect("stick", canvas, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<OnScreenJoystick>();
        var (input, _) = Make();
        Assert.Same(stick, input.joystick);
        Assert.False(input.IsJoystickMoving);

        // The stick's vertical axis lands on world Z and Y stays 0: (0.6, -0.8) becomes (0.6, 0,
        // -0.8).
        stick.SetAxes(0.6f, -0.8f);
        Assert.True(input.IsJoystickMoving);
        Assert.Equal(new Vector3(0.6f, 0f, -0.8f), InputManager.GetJoystickInputAsWorld());

        input.SetJoystickActive(false);
        Assert.False(stick.enabled);
        // Disabling twice and enabling once must leave the stick on, so the calls may not be
        // counted.
        input.SetJoystickActive(false);
        input.SetJoystickActive(true);
        Assert.True(stick.enabled);
    }

    [Fact]
    public void A_touch_is_recorded_since_the_last_respawn_unless_the_death_lock_is_set()
    {
        using var host = EngineHost.Create();
        var (input, _) = Make();
        input.firstTouchedSinceDeadLock = true;
        host.Input.PressTouch(0, new Vector2(500, 500));
        host.Step();
        Assert.True(InputManager.HasInputSafe());
        Assert.False(input.hasFirstTouchedSinceDead);

        // The same touch is still held; clearing the lock lets the next step record it without a
        // new press.
        input.firstTouchedSinceDeadLock = false;
        host.Step();
        Assert.True(input.hasFirstTouchedSinceDead);
        host.Input.ReleaseTouch(0);
        host.StepFrames(2);
        Assert.False(InputManager.HasInputSafe());
    }

    [Fact]
    public void Direction_keys_steer_the_movement_joystick_like_a_held_stick()
    {
        using var host = EngineHost.Create();
        var canvas = UiFixture.Canvas();
        UiFixture.Rect("stick", canvas, Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<OnScreenJoystick>();
        var (input, _) = Make();

        host.Input.KeyDown(KeyCode.D);
        host.StepFrames(20);
        Assert.True(input.HasInput());
        Assert.True(input.IsJoystickMoving);
        Vector3 world = InputManager.GetJoystickInputAsWorld();
        Assert.True(world.X > 0.9f);
        Assert.Equal(0f, world.Y);

        // Releasing the key must bring both input checks back to false within twenty frames, with
        // no reset call.
        host.Input.KeyUp(KeyCode.D);
        host.StepFrames(20);
        Assert.False(input.HasInput());
        Assert.False(InputManager.HasInputSafe());
    }
}
