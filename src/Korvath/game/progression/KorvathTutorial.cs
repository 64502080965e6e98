using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The game's tutorial step machine.</summary>
public sealed class KorvathTutorial : Singleton<KorvathTutorial>
{
    public void OnWeaponShopUpgradesDone()
    {
    }

    public void OnMeleeWeaponUpgradesDone()
    {
    }

    public void ForceFinshTutorial()
    {
    }
}
