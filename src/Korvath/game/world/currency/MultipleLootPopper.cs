using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A popper of a list of groups: its rolled extras plus whatever its owner puts first.</summary>
public class MultipleLootPopper : LootPopper
{
    public float textDisappearDuration = 0.5f;
    public LootContainerByChance[] additionalLootContainersPerChance = [];

    /// <summary>What the next pop drops; popping does not clear it.</summary>
    public List<CurrencyGroup> randomizedPopList = [];

    /// <summary>Rolls every container once and appends the hits (item value × a drawn count).</summary>
    public virtual void OrganizeAdditionalLoots(LootContainerByChance[] containers, bool purgeList)
    {
        if (purgeList)
            randomizedPopList = [];
        for (int i = 0; i < containers.Length; i++)
        {
            LootContainerByChance roll = containers[i];
            if (Rng.Range(0f, 100f) > roll.percentageChange || roll.lootContainer.currencyItem is not { } item || !item)
                continue;
            Vector2Int range = roll.lootContainer.popCurrencyCountRange;
            int k = Rng.Range(range.x, range.y);
            randomizedPopList.Add(new CurrencyGroup(item.currencyType, item.value * k));
        }
    }

    /// <summary>Pops every group of the list, then shows one income line per group.</summary>
    public virtual void Pop(int? count = null)
    {
        for (int i = 0; i < randomizedPopList.Count; i++)
        {
            if (randomizedPopList[i] is { } group)
                StartPop(group, count);
        }
        if (FloaterTextCreator.Instance is { } floaters)
            floaters.CreateMultipleIncomeText(PopTransform, randomizedPopList, textDisappearDuration);
    }
}

/// <summary>A chest's popper: its loot is only its rolled list.</summary>
public class ChestLootPopper : MultipleLootPopper
{
    public void OrganizeAdditionalLoots() => OrganizeAdditionalLoots(additionalLootContainersPerChance, true);
}
