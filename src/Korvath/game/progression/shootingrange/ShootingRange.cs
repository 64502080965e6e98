using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The range's scene holder: the pistol lying on the firing table.</summary>
public class ShootingRange : Behaviour
{
    public GameObject? glockModel;

    public void SetShootingRange(bool state)
    {
    }

    public void HandleGlockModel(bool state)
    {
        if (glockModel)
            glockModel!.SetActive(state);
    }
}
