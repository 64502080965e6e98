using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Sits on the upgrade shop's buy button during the tutorial: the first click after which Speed and Hp both
/// have a level reports the first upgrades, and the component then removes itself, so it reports at most once.
/// A click while one of the two has no level yet leaves it in place (Speed bought twice before Hp still reports
/// at the Hp purchase).
/// </summary>
public class UpgradeTutorialController : Behaviour
{
    public void OnButtonClicked()
    {
        if (DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed) < 1 || DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp) < 1)
            return;
        KorvathTutorial.Current?.OnFirstUpgradesDone();
        Destroy(this);
    }
}
