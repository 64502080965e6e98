using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.UI;

/// <summary>
/// Shows a building's level of one upgrade kind on screen. It sells nothing: a building's levels are bought at
/// its upgrade popup, which the player reaches at the building.
/// </summary>
public sealed class BuildingUpgradeView : UIUpgradeView<BuildingItem, BuildingUpgradeType>
{
    public override void LoadData()
    {
        if (item.idleItem is { } building && IdleInventory.GetBuildingData(building) is { } record && record.GetUpgradeBy(item.upgradeType) is { } upgrade)
        {
            upgradeData = upgrade;
            ViewItem = ViewOf(upgrade, record.unlocked);
            return;
        }
        ViewItem = new UpgradeViewItem<BuildingItem, BuildingUpgradeType>();
    }

    public override void OnRewardCompleted(bool success)
    {
    }

    public override void OnBuyCompleted(bool success)
    {
    }

    public override void SendEvent(bool success, CostType costType)
    {
    }
}
