using Newtonsoft.Json;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.RemoteConfigs;
using Korvath.Engine;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>
/// Everything the player owns in an idle scene: the money of every kit currency and the record of every
/// character and building. Only <see cref="currencies"/> is written to the inventory file; the record tables
/// have files of their own.
/// </summary>
[Serializable]
public sealed class IdleData
{
    public Dictionary<string, int> currencies = new(StringComparer.Ordinal);

    [NonSerialized, JsonIgnore]
    public Dictionary<string, CharacterPersistData> characters = new(StringComparer.Ordinal);

    [NonSerialized, JsonIgnore]
    public Dictionary<string, BuildingPersistData> buildings = new(StringComparer.Ordinal);

    /// <summary>The live money of each kit currency, by asset.</summary>
    [NonSerialized, JsonIgnore]
    public Dictionary<Currency, int> currencyTotals = [];

    /// <summary>The references the state was made from.</summary>
    public static IdleReferences? References { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        References = null;
    }

    /// <summary>A new state: every reference currency at 0 and a default record of every referenced character.</summary>
    public static IdleData CreateState(IdleReferences references)
    {
        References = references;
        var data = new IdleData();
        Currency?[] list = references.currencies ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is { } currency)
                data.AddCurrency(currency);
        }
        CharacterItem?[] characters = references.characters ?? [];
        for (int i = 0; i < characters.Length; i++)
        {
            if (characters[i] is { } item && !data.characters.ContainsKey(item.id))
                data.characters[item.id] = new CharacterPersistData(item);
        }
        return data;
    }

    /// <summary>Merges what was loaded with the item assets and the remote values; stops quietly at the first fault.</summary>
    public void CombineDataAndConfigs()
    {
        try
        {
            IdleReferences? references = References;
            if (references is null)
                return;
            foreach (Currency? currency in references.currencies ?? [])
            {
                if (currency != null && currencies.TryGetValue(currency.id, out int saved))
                    currencyTotals[currency] = saved;
            }
            foreach (CharacterItem? item in references.characters ?? [])
            {
                if (item != null && characters.TryGetValue(item.id, out CharacterPersistData? record) && record is not null)
                {
                    record.IdleItem = item;
                    CombineCharacterRemoteConfigs(record);
                }
            }
            foreach (BuildingItem? item in references.buildings ?? [])
            {
                if (item != null && buildings.TryGetValue(item.id, out BuildingPersistData? record) && record is not null)
                {
                    record.IdleItem = item;
                    CombineBuildingRemoteConfigs(record);
                }
            }
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            // What was merged so far stays.
        }
    }

    /// <summary>Applies the remote character values of the record's id.</summary>
    public void CombineCharacterRemoteConfigs(CharacterPersistData? record)
    {
        try
        {
            if (record is null || !RemoteConfigData.Configs.characters.TryGetValue(record.id, out IdleRemotePropertyDictionary? entry))
                return;
            Currency? currency = record.IdleItem?.cost.currency;
            foreach (KeyValuePair<IdleRemotePropertyType, Dictionary<int, IdleRemoteItem>> property in entry)
            {
                if (property.Key == IdleRemotePropertyType.Hire)
                    record.RemoteLevels = property.Value;
                else
                    ApplyLevels(record.upgrades, property.Key.ToCharacterUpgradeType().ToString(), property.Value, currency);
            }
            if (record.IdleItem is { mutualItems: { Count: > 0 } mutuals })
            {
                for (int i = 0; i < mutuals.Count; i++)
                {
                    CharacterPersistData other = characters[mutuals[i].id];
                    other.upgrades = new IdleLevelUpgradesWrapper(record.upgrades);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or NullReferenceException)
        {
            // An unknown property or a mutual character without a record ends the combining here.
        }
    }

    /// <summary>Applies the remote building values of the record's id.</summary>
    public void CombineBuildingRemoteConfigs(BuildingPersistData? record)
    {
        try
        {
            if (record is null || !RemoteConfigData.Configs.buildings.TryGetValue(record.id, out IdleRemotePropertyDictionary? entry))
                return;
            Currency? currency = record.IdleItem?.cost.currency;
            foreach (KeyValuePair<IdleRemotePropertyType, Dictionary<int, IdleRemoteItem>> property in entry)
            {
                if (property.Key == IdleRemotePropertyType.Buy)
                    record.RemoteLevels = property.Value;
                else
                    ApplyLevels(record.upgrades, property.Key.ToBuildingUpgradeType().ToString(), property.Value, currency);
            }
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or NullReferenceException)
        {
        }
    }

    private static void ApplyLevels(IdleLevelUpgradesWrapper upgrades, string name, Dictionary<int, IdleRemoteItem> levels, Currency? currency)
    {
        if (!upgrades.TryGetValue(name, out IdleLevelUpgrade? upgrade))
        {
            upgrades[name] = new IdleLevelUpgrade(levels, currency);
            return;
        }
        int count = upgrade.list.Count;
        foreach (KeyValuePair<int, IdleRemoteItem> level in levels)
        {
            int i = level.Key - 1;
            if (i < 0)
                continue;
            if (i < count)
            {
                upgrade.list[i].CopyFrom(level.Value, currency);
            }
            else if (i == count)
            {
                upgrade.list.Add(new IdleUpgradeSlot(level.Value, currency));
                count++;
            }
        }
    }

    public int GetCurrencyAmountBy(Currency? currency) =>
        currency != null && currencyTotals.TryGetValue(currency, out int amount) ? amount : 0;

    public CharacterPersistData? GetCharacterDataBy(CharacterItem? item) =>
        item != null && characters.TryGetValue(item.id, out CharacterPersistData? record) ? record : null;

    public BuildingPersistData? GetBuildingDataBy(BuildingItem? item) =>
        item != null && buildings.TryGetValue(item.id, out BuildingPersistData? record) ? record : null;

    public void AddCurrency(Currency currency) => currencyTotals.TryAdd(currency, 0);

    /// <summary>Adds <paramref name="amount"/> (negative to take); the total never goes below 0.</summary>
    public void AddAmount(Currency currency, int amount)
    {
        AddCurrency(currency);
        long total = (long)currencyTotals[currency] + amount;
        currencyTotals[currency] = (int)Math.Clamp(total, 0, int.MaxValue);
        Persist();
    }

    /// <summary>Mirrors the live totals into the saved table.</summary>
    public void Persist()
    {
        foreach (KeyValuePair<Currency, int> entry in currencyTotals)
            currencies[entry.Key.id] = entry.Value;
    }

    public void ClearAll() => currencyTotals.Clear();
}
