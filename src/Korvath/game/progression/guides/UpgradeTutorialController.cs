using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Sits on the upgrade shop's buy button during the tutorial: the first click after which Speed and Hp are
/// both at level 1 reports the first upgrades; the component then removes itself, so it reports at most once.
/// </summary>
public class UpgradeTutorialController : Behaviour
{
    public void OnButtonClicked()
    {
        if (DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Speed) == 1 && DataManager.GetCurrentLevelOfPlayerUpgrade(UpgradeTypes.Hp) == 1)
            KorvathTutorial.Current?.OnFirstUpgradesDone();
        Destroy(this);
    }
}
