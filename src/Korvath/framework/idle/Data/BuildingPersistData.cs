/*
 * Keeps one building's saved progress together with the capacities and production time now in
 * force. A new record copies those stats from the item asset, and a successful upgrade then
 * overwrites the one it concerns. Setting the item later restores prices only, so loaded stats
 * stay as saved.
 */
using OlvoStudio.ArcadeIdleSystem.Items;

namespace OlvoStudio.ArcadeIdleSystem.Data;

/// <summary>A building's saved state: ownership, paid progress, bought levels and the stats they gave.</summary>
[Serializable]
public sealed class BuildingPersistData : IdlePersistData<BuildingItem, BuildingUpgradeType>
{
    public int inputCapacity;
    public int outputCapacity;
    public float produceDuration;

    public BuildingPersistData()
    {
    }

    public BuildingPersistData(BuildingItem item)
        : base(item) => CopyValuesFrom(item);

    public BuildingPersistData(bool available, bool unlocked, BuildingItem item)
        : base(available, unlocked, item) => CopyValuesFrom(item);

    /// <summary>
    /// Puts the stats back to the item's base values; on a record with bought levels this would
    /// undo their effect.
    /// </summary>
    public override void CopyValuesFrom(BuildingItem item)
    {
        inputCapacity = item.inputCapacity;
        outputCapacity = item.outputCapacity;
        produceDuration = item.produceDuration;
    }

    protected override void DidSetIdleItem()
    {
    }

    protected override void DidSetRemoteLevels()
    {
    }

    public override (bool Success, IdleLevelUpgrade? Upgrade) UpgradeLevel(BuildingUpgradeType type)
    {
        // The base call raises the level first, so the slot holds the new level's value. It
        // replaces the stat: a slot of 8 turns capacity 5 into 8.
        var result = base.UpgradeLevel(type);
        if (!result.Success || result.Upgrade?.CurrentUpgradeSlot is not { } slot)
            return result;
        switch (type)
        {
            case BuildingUpgradeType.OutputCapacity:
                outputCapacity = (int)slot.value;
                break;
            case BuildingUpgradeType.InputCapacity:
                inputCapacity = (int)slot.value;
                break;
            case BuildingUpgradeType.ProduceDuration:
                produceDuration = slot.value;
                break;
        }
        return result;
    }
}
