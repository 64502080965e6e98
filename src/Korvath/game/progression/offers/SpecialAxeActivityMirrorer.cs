using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;

namespace _Game.Scripts.Scripts_Korvath.DualWeapon;

/// <summary>Shows the special axe in the player's hand while the axe offer is claimed.</summary>
public sealed class SpecialAxeActivityMirrorer : ObjectSetActivityMirrorer
{
    protected override RewardedContainer? Container(RewardedManager manager) => manager.rewardAxeContainer;
}
