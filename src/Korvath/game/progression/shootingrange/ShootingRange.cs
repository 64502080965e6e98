using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The range's scene holder: the pistol lying on the firing table and the joystick mover.</summary>
public class ShootingRange : Behaviour
{
    public GameObject? glockModel;

    /// <summary>The range's joystick mover (scene data; nothing here switches it).</summary>
    public HelpingComponents.JoystickMover? joystickMover;

    public void SetShootingRange(bool state)
    {
    }

    public void HandleGlockModel(bool state)
    {
        if (glockModel)
            glockModel!.SetActive(state);
    }
}
