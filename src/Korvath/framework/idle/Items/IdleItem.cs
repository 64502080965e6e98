using Korvath.Engine;
using Korvath.Engine.Rendering;
using Newtonsoft.Json;
using OlvoStudio.Utilities;

namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>
/// Base of everything a player can own, hire, build or upgrade in an idle scene. <see cref="id"/> keys every
/// saved record of the item; the icon and the template are scene assets and never reach a file.
/// </summary>
public abstract class IdleItem : DataAsset
{
    public string id = "";

    [NonSerialized, JsonIgnore]
    public Sprite? icon;

    [NonSerialized, JsonIgnore]
    public GameObject? template;

    public string title = "";
}

/// <summary>An item with per-level upgrades of the upgrade kind <typeparamref name="TUpgradeType"/>.</summary>
public abstract class UpgradeItem<TUpgradeType> : IdleItem
    where TUpgradeType : struct, Enum
{
    /// <summary>The level lists by upgrade type, made in the editor; never saved.</summary>
    [NonSerialized, JsonIgnore]
    public Dictionary<TUpgradeType, IdleLevelUpgrade> upgrades = [];
}

/// <summary>A building of the kit: its kind, production values and the price that unlocks it.</summary>
public class BuildingItem : UpgradeItem<BuildingUpgradeType>
{
    public BuildingType buildingType;
    public float produceDuration = 1f;
    public int inputCapacity = 5;
    public int outputCapacity = 5;
    public ProduceItem produceItem = new();
    public CraftItem craftItem = new();
    public Cost cost;
}

/// <summary>A hireable character of the kit with its carrying values and hire prices.</summary>
public class CharacterItem : UpgradeItem<CharacterUpgradeType>
{
    public int purchaseCount = 1;
    public int collectCapacity = 10;
    public float stackDuration = 0.5f;
    public float movementSpeed = 6f;
    public Cost cost;
    public List<int> costAmounts = [];

    /// <summary>Characters that take over this character's level upgrades.</summary>
    [NonSerialized, JsonIgnore]
    public List<CharacterItem> mutualItems = [];

    /// <summary>Rebuilds <see cref="costAmounts"/> from <see cref="cost"/> and <see cref="purchaseCount"/>: base × (k + 1) for the k-th hire.</summary>
    public void InitCostAmounts()
    {
        costAmounts = [];
        for (int k = 0; k < purchaseCount; k++)
        {
            if (cost.costType == CostType.Both)
                continue;
            int baseAmount = cost.costType == CostType.Rewarded ? cost.rewardAmount : cost.amount;
            costAmounts.Add(Fibonacci.Simple(baseAmount, k));
        }
    }
}

/// <summary>The player's own character item; it counts as bought once.</summary>
public class PlayerItem : CharacterItem;

/// <summary>A worker's character item.</summary>
public class WorkerItem : CharacterItem;

/// <summary>What a building puts out.</summary>
[Serializable]
public class ProduceItem
{
    [NonSerialized, JsonIgnore]
    public ResourceItem? yieldResource;
    public int amount = 1;
}

/// <summary>What a crafting building takes in besides what it puts out.</summary>
[Serializable]
public class CraftItem : ProduceItem
{
    [NonSerialized, JsonIgnore]
    public ResourceItem? resource;
}

/// <summary>A resource and how many of it.</summary>
[Serializable]
public class Ingredient
{
    [NonSerialized, JsonIgnore]
    public ResourceItem? resource;
    public int amount = 1;
}

/// <summary>One condition of a requirement group (data only).</summary>
[Serializable]
public class Requirement
{
    public RequirementType requirementType;
    public Cost cost;
    public int rewardAmount;
}

/// <summary>Requirements joined by one operand (data only).</summary>
[Serializable]
public class RequirementGroup
{
    public RequirementOperand groupOperand;
    public List<Requirement> requirements = [];
}
