using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Hands a level's movement joystick and its dash cool-down fill to the input manager, which lives in the managers'
/// scene and looked for the stick by name before the level existed.
/// </summary>
public class MovementJoystickBinder : Behaviour
{
    public OnScreenJoystick? joystick;
    public Image? dashFill;

    protected override void Awake() => Bind();

    protected override void OnEnable() => Bind();

    private void Bind()
    {
        if (!joystick || InputManager.Instance is not { } input || !input)
            return;
        if (!input.joystick || !input.joystick!.isActiveAndEnabled)
            input.joystick = joystick;
        if (dashFill && !input.dashFill)
            input.dashFill = dashFill;
    }
}
