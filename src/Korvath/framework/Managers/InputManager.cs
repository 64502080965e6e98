using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Events;
using OlvoStudio.UIElements;
using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>
/// Owns the on-screen movement joystick (mouse drag, touch, WASD/arrows and a gamepad stick on the
/// desktop), answers whether the player is touching or steering, turns the stick into a ground-plane
/// direction, animates the dash cool-down fill and raises the first-touch event once per level.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    /// <summary>Registered name of the movement joystick.</summary>
    public const string MovementJoystickName = "Movement";

    /// <summary>The movement joystick; looked up by <see cref="MovementJoystickName"/> at creation when unset.</summary>
    public OnScreenJoystick? joystick;
    /// <summary>Raised on the first touch of a level.</summary>
    public VoidEvent? onFirstTouch;
    /// <summary>The first touch of the current level has been reported.</summary>
    internal bool didFirstTouch;
    /// <summary>The dash cool-down indicator.</summary>
    public Image? dashFill;
    /// <summary>The screen has been touched since the player last respawned.</summary>
    public bool hasFirstTouchedSinceDead;
    /// <summary>Set while the player is dead: touches are not recorded.</summary>
    public bool firstTouchedSinceDeadLock;

    /// <summary>True once the first touch of the current level has been reported.</summary>
    public bool DidFirstTouch => didFirstTouch;

    public bool IsJoystickMoving => joystick != null && (joystick.Horizontal != 0f || joystick.Vertical != 0f);

    /// <summary>The stick as a ground-plane vector (horizontal, 0, vertical).</summary>
    public static Vector3 GetJoystickInputAsWorld()
    {
        var stick = Instance?.joystick;
        return stick == null ? Vector3.Zero : new Vector3(stick.Horizontal, 0f, stick.Vertical);
    }

    /// <summary>True while the joystick is held.</summary>
    public bool HasInput() => joystick != null && joystick.IsHeld;

    /// <summary>True while at least one touch is present; needs no joystick.</summary>
    public static bool HasInputSafe() => UniversalInput.touchCount > 0;

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this) && joystick == null)
            joystick = Joysticks.Get(MovementJoystickName);
    }

    protected override void Update()
    {
        if (UniversalInput.touchCount > 0 && !hasFirstTouchedSinceDead && !firstTouchedSinceDeadLock)
            hasFirstTouchedSinceDead = true;
    }

    /// <summary>Shows the dash fill at 1 at once and runs it down to 0, linearly, over <paramref name="duration"/> seconds.</summary>
    public void FillDashFeedBack(float duration)
    {
        if (dashFill == null)
            return;
        Tween.KillTarget(dashFill);
        dashFill.fillAmount = 1f;
        dashFill.TweenFill(0f, duration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// On: the stick is enabled with its visuals hidden until the next touch. Off (only when it is
    /// active and enabled): its visuals are hidden and it is disabled.
    /// </summary>
    public void SetJoystickActive(bool state)
    {
        if (joystick == null)
            return;
        if (state)
        {
            joystick.ShowVisualsOnNextTouch();
            joystick.enabled = true;
            joystick.HideVisuals();
            return;
        }
        if (!joystick.isActiveAndEnabled)
            return;
        joystick.HideVisuals();
        joystick.enabled = false;
    }

    /// <summary>
    /// Reports the first touch of the level, unless it already was or the touch selected a UI element
    /// (the event system's selected object has a rectangle).
    /// </summary>
    public void OnFirstTouch()
    {
        if (didFirstTouch)
            return;
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        if (selected != null && selected.GetComponent<RectTransform>() != null)
            return;
        didFirstTouch = true;
        if (onFirstTouch != null)
            onFirstTouch.Raise();
    }

    /// <summary>A new level: the first touch can be reported again.</summary>
    public void OnLevelLoad() => didFirstTouch = false;
}
