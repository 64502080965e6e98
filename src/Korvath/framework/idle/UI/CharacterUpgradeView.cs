/*
 * Loading resolves the character's record, then the upgrade named by the scene item, and builds
 * the display record through ViewOf. Both completion handlers lead to Upgrade, which raises the
 * mutual characters first and then the character itself, the only step given a price.
 */
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.UI;

/// <summary>
/// Sells the next level of one upgrade of a character (capacity, speed...). A bought level is bought for the
/// character's mutual characters too, without their paying.
/// </summary>
public sealed class CharacterUpgradeView : UIUpgradeView<CharacterItem, CharacterUpgradeType>
{
    public override void LoadData()
    {
        if (item.idleItem is not { } character || IdleInventory.GetCharacterData(character) is not { } record)
            return;
        if (record.GetUpgradeBy(item.upgradeType) is not { } upgrade)
            return;
        upgradeData = upgrade;
        // The upgrade shows as available only once the character has been hired at least once.
        UpgradeViewItem<CharacterItem, CharacterUpgradeType> view = ViewOf(upgrade, record.buyCount != 0);
        view.title = item.title;
        ViewItem = view;
    }

    public override void OnBuyCompleted(bool success)
    {
        if (success)
            Upgrade(isFree: false);
    }

    public override void OnRewardCompleted(bool success)
    {
        if (success)
            Upgrade(isFree: true);
    }

    private void Upgrade(bool isFree)
    {
        if (item.idleItem is not { } character || ViewItem is not { } view)
            return;
        for (int i = 0; i < character.mutualItems.Count; i++)
        {
            CharacterItem mutual = character.mutualItems[i];
            // A mutual character without a record or without this upgrade kind is skipped, and the
            // others still advance.
            if (IdleInventory.GetCharacterData(mutual) is not { } record || record.GetUpgradeBy(view.upgradeType) is null)
                continue;
            // The level is raised on the record directly, bypassing the priced call below, so the
            // event for this character has to be sent here.
            record.UpgradeLevel(view.upgradeType);
            IdleInventory.OnCharacterLevelUpgrade(mutual);
        }
        IdleInventory.UpgradeCharacterLevel(character, view.Price, view.upgradeType, isFree);
    }

    public override void SendEvent(bool success, CostType costType)
    {
    }
}
