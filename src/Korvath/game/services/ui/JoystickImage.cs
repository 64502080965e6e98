using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The movement stick's base image: its dash fill and its direction arrow are shown and hidden with it, so the
/// stick's parts come and go as one (the stick hides its base between touches and while the player is dead).
/// </summary>
public class JoystickImage : Image
{
    public Image? dashImage;
    public Image? rotatorImage;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetParts(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetParts(false);
    }

    private void SetParts(bool state)
    {
        if (dashImage)
            dashImage!.enabled = state;
        if (rotatorImage)
            rotatorImage!.enabled = state;
    }
}
