/*
 * Answers whether a building is bought, how fast a resource can be gathered, and whether the
 * condition of a pending action holds. BuildingManager and EconomyManager turn their public lists
 * into lookup tables in Awake, so the lists must be filled before then and later additions go
 * unseen. ConditionController asks BuildingManager about buildings and a replaceable delegate
 * about deaths, and runs CheckConditions on the respawn event while it is enabled.
 */
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Newtonsoft.Json;
using OlvoStudio.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>A building and the zone that buys it, under the building's id.</summary>
public struct BuildingEntry
{
    public string buildingId;
    public Buildings.Building? building;
    public IShopUnlockZone? dropZone;
}

/// <summary>Tells whether a building is bought, by asking the zone that buys it.</summary>
public sealed class BuildingManager : Singleton<BuildingManager>
{
    public List<BuildingEntry> buildings = [];

    private readonly Dictionary<string, IShopUnlockZone> _buildingsMap = new(StringComparer.Ordinal);

    /// <summary>
    /// An id that was not registered reads the same as a locked one: false. Ids match by exact
    /// case.
    /// </summary>
    public bool IsBuildingUnlocked(string? buildingId) =>
        buildingId is { Length: > 0 } && _buildingsMap.TryGetValue(buildingId, out IShopUnlockZone? zone) && zone.IsUnlocked;

    public bool IsBuildingUnlocked(BuildingType type) => IsBuildingUnlocked(BuildingIds.GetBuildingIdFromBuildingType(type));

    /// <summary>The zone of a building that is registered and not bought yet.</summary>
    public bool TryGetCurrencyDropZoneIfBuildingNotUnlocked(string? buildingId, out IShopUnlockZone? zone)
    {
        zone = null;
        // False covers an empty or unknown id as well as a bought building, so a false result does
        // not prove the building is bought.
        if (buildingId is not { Length: > 0 } || !_buildingsMap.TryGetValue(buildingId, out IShopUnlockZone? found) || found.IsUnlocked)
            return false;
        zone = found;
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        _buildingsMap.Clear();
        for (int i = 0; i < buildings.Count; i++)
        {
            BuildingEntry entry = buildings[i];
            if (entry.dropZone is null || entry.buildingId is not { Length: > 0 })
                continue;
            if (!_buildingsMap.TryAdd(entry.buildingId, entry.dropZone))
                Log.Warning("BuildingManager: two buildings are bought by \"" + entry.buildingId + "\"; the first is used.", this);
        }
    }
}

/// <summary>A drop zone's price in one currency.</summary>
public struct DropZoneOpeningRequirement
{
    [JsonProperty("currency_type")]
    public CurrencyTypes currencyType;

    [JsonProperty("requested_count")]
    public int requestedCount;
}

/// <summary>A resource currency and the breakable that drops it.</summary>
public struct CollectibleEarnDataContainer
{
    public CurrencyItem? currencyItem;
    public UpgradeableData? breakableData;
}

/// <summary>How much of a resource the player gathers per second with the equipped melee weapon.</summary>
public sealed class EconomyManager : Singleton<EconomyManager>
{
    public List<CollectibleEarnDataContainer> collectibleEarnDataContainers = [];

    private readonly Dictionary<CurrencyTypes, CollectibleEarnDataContainer> _collectibleEarnData = [];

    /// <summary>(v × loot × interval) / (hp / (damage / interval)) in single precision; 0 for a currency without a container.</summary>
    public static float ResourcePerSecond(float value, float loot, float hp, float damage, float interval) =>
        value * loot * interval / (hp / (damage / interval));

    public float GetCurrencyResourcePerSecond(CurrencyTypes type)
    {
        if (!_collectibleEarnData.TryGetValue(type, out CollectibleEarnDataContainer container)
            || container.currencyItem is not { } item || container.breakableData is not { } data)
            return 0f;
        if (!data.IsInitialized)
            data.Init();
        float hp = data.defaultUpgradeStats.GetValue(UpgradeTypes.Hp);
        float loot = data.defaultUpgradeStats.GetValue(UpgradeTypes.Loot);
        float damage = DataManager.GetCurrentValueOfCurrentMeleeWeapon(UpgradeTypes.Damage);
        float interval = DataManager.GetCurrentValueOfCurrentMeleeWeapon(UpgradeTypes.FireInterval);
        // With value 2, loot 5, hp 200, damage 10 and interval 0.5: 2 × 5 × 0.5 = 5, the weapon
        // deals 20 per second, the breakable lasts 10 seconds, and the rate is 0.5.
        float rate = ResourcePerSecond(item.value, loot, hp, damage, interval);
        // With the other inputs positive, zero hp gives infinity and a zero interval gives 0 / 0,
        // which is NaN; both become 0 so no price is built on them. Zero damage already comes out
        // as 0.
        return float.IsFinite(rate) ? rate : 0f;
    }

    /// <summary>
    /// Prices a zone at what the player gathers in the given seconds, rounded down: 0.5 per second
    /// over 45 seconds is 22.5, so 22. A currency without a container costs 0.
    /// </summary>
    public DropZoneOpeningRequirement GetDropZoneReqByEconomy(CurrencyTypes type, int second) =>
        new() { currencyType = type, requestedCount = (int)MathF.Floor(GetCurrencyResourcePerSecond(type) * second) };

    protected override void Awake()
    {
        _collectibleEarnData.Clear();
        for (int i = 0; i < collectibleEarnDataContainers.Count; i++)
        {
            CollectibleEarnDataContainer container = collectibleEarnDataContainers[i];
            // An entry without a breakable still claims its currency: its rate reads 0, and a
            // later full entry for the same currency is ignored with the warning.
            if (container.currencyItem is { } item && item && !_collectibleEarnData.TryAdd(item.currencyType, container))
                Log.Warning("EconomyManager: " + item.currencyType + " is listed twice; the first is used.", this);
        }
        base.Awake();
    }
}

/// <summary>
/// Runs registered actions once their condition holds, tested each time the player respawns: a met
/// condition is removed and its action runs once; unmet ones wait for the next respawn.
/// </summary>
public sealed class ConditionController : Singleton<ConditionController>
{
    private readonly Dictionary<Condition, Action> _onConditionMetAction = [];
    private readonly Dictionary<List<Condition>, Action> _onConditionsMetAction = [];
    /// <summary>
    /// Met conditions are gathered here first because an action may register new ones, and adding
    /// to the dictionary while it is enumerated would throw.
    /// </summary>
    private readonly List<Condition> _met = [];
    private Action? _onRespawn;

    /// <summary>How many times the player has died; the revive flow's count.</summary>
    public static Func<int> totalDieCount = () => Preferences.GetInt(PlayerPrefKeys.totalDieCount);

    [StaticReset]
    private static void ResetStatics()
    {
        totalDieCount = () => Preferences.GetInt(PlayerPrefKeys.totalDieCount);
    }

    /// <summary>
    /// The first action for a condition stays; a second registration under an equal key is dropped
    /// silently until the first has run.
    /// </summary>
    public void RegisterOnConditionMetAction(Condition condition, Action action) => _onConditionMetAction.TryAdd(condition, action);

    public void RegisterOnConditionsMetAction(List<Condition> conditions, Action action) => _onConditionsMetAction.TryAdd(conditions, action);

    /// <summary>
    /// The value is read as a number of deaths or as a building id, depending on the type; an
    /// unlisted type is never met, so its action stays registered.
    /// </summary>
    public bool IsConditionMet(Condition condition) => condition.conditionTypes switch
    {
        ConditionTypes.Die => IsDieConditionMet(ToInt(condition.value)),
        ConditionTypes.RequireBuilding => IsOpenBuildingConditionMet(condition.value?.ToString()),
        _ => false,
    };

    public bool IsConditionsMet(List<Condition> conditions)
    {
        // Stops at the first unmet condition; an empty list counts as met.
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!IsConditionMet(conditions[i]))
                return false;
        }
        return true;
    }

    public bool IsDieConditionMet(int dieCount) => totalDieCount() >= dieCount;

    public bool IsOpenBuildingConditionMet(string? buildingKey) =>
        BuildingManager.Instance is { } registry && registry.IsBuildingUnlocked(buildingKey);

    /// <summary>Runs and forgets every met single condition.</summary>
    public void CheckConditions()
    {
        _met.Clear();
        foreach (KeyValuePair<Condition, Action> pair in _onConditionMetAction)
        {
            if (IsConditionMet(pair.Key))
                _met.Add(pair.Key);
        }
        for (int i = 0; i < _met.Count; i++)
        {
            // Removed before it runs, so an action that throws is not repeated, and one that
            // registers the same condition again gets a fresh entry for a later check.
            if (_onConditionMetAction.Remove(_met[i], out Action? action))
                action();
        }
    }

    protected override void OnEnable() => PlayerRespawnRelay.onPlayerRespawn += _onRespawn ??= CheckConditions;

    protected override void OnDisable()
    {
        if (_onRespawn is not null)
            PlayerRespawnRelay.onPlayerRespawn -= _onRespawn;
    }

    /// <summary>
    /// Fractions are cut (2.9 gives 2) and text must parse as an int. Anything else becomes
    /// int.MaxValue, a death count out of reach in practice, so a malformed condition stays unmet
    /// instead of firing at once.
    /// </summary>
    private static int ToInt(object? value) => value switch
    {
        int i => i,
        long l => (int)l,
        double d => (int)d,
        float f => (int)f,
        string s when int.TryParse(s, out int parsed) => parsed,
        _ => int.MaxValue,
    };
}
