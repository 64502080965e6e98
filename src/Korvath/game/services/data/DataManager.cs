using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

/// <summary>
/// Owns the upgrade data for the whole process. At creation it lets remote configuration replace each data
/// asset by key, maps the assets by key, loads the bought levels from the save store "Data" (adding
/// defaults for what the save lacks), and from then on answers value and level queries and performs
/// upgrades, saving after each. Paying is the caller's business: an upgrade only advances the level.
/// </summary>
/// <remarks>It wakes before every other component so that their data controllers find the loaded levels.</remarks>
[ExecutionOrder(-500)]
public sealed class DataManager : Singleton<DataManager>, ISaveData, IRemoteSettable
{
    /// <summary>The key of the player's asset; its upgrades also raise <see cref="OnPlayerUpgradeUpgrade"/>.</summary>
    public const string PlayerKey = "player";

    /// <summary>Every data asset of the game.</summary>
    public List<NonUpgradeableData> allDatas = [];

    /// <summary>The assets whose bought levels are saved.</summary>
    public List<NonUpgradeableData> saveableDatas = [];

    /// <summary>The player's asset (key "player").</summary>
    public NonUpgradeableData? playerData;

    /// <summary>Assets by key, built at creation.</summary>
    public readonly Dictionary<string, NonUpgradeableData> dataMap = new(StringComparer.Ordinal);

    /// <summary>The bought levels and values by asset key: the content of the save store.</summary>
    public Dictionary<string, UpgradeStats> upgradeStats = new(StringComparer.Ordinal);

    /// <summary>Weapon levels by weapon key, as the weapon shop tells them; not saved here.</summary>
    public readonly Dictionary<string, int> weaponLevels = new(StringComparer.Ordinal);

    /// <summary>A stat of the player's asset was bought: its type and new value.</summary>
    public static event Action<UpgradeTypes, float>? OnPlayerUpgradeUpgrade;

    /// <summary>The weapon shop set a weapon's level: the weapon key.</summary>
    public static event Action<string>? OnWeaponUpgrade;

    /// <summary>A stat of an asset was bought: the asset key and its stats after the step.</summary>
    public static event Action<string, UpgradeStats>? OnLevelUpgrade;

    [StaticReset]
    private static void ResetStatics()
    {
        OnPlayerUpgradeUpgrade = null;
        OnWeaponUpgrade = null;
        OnLevelUpgrade = null;
    }

    /// <summary>The save file, relative to the persistent data folder.</summary>
    public static string FilePath => SaveFolder.AppendFilePath("Data");

    /// <summary>The player's asset after remote replacement.</summary>
    public static NonUpgradeableData? PlayerData => Instance is { } manager ? manager.playerData : null;

    /// <summary>The weapon-level map (empty while the application quits).</summary>
    public static Dictionary<string, int> WeaponLevels => Instance is { } manager ? manager.weaponLevels : [];

    public string DataKey => "Data";

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
            return;
        LoadRemoteData();
        MapDatas();
        LoadData();
        weaponLevels.Clear();
        for (int i = 0; i < saveableDatas.Count; i++)
        {
            if (saveableDatas[i] is WeaponData weapon && !string.IsNullOrEmpty(weapon.key))
                weaponLevels[weapon.key] = 0;
        }
    }

    /// <summary>The mapped asset of <paramref name="key"/>; false when there is none.</summary>
    public bool TryGetData(string? key, out NonUpgradeableData? data)
    {
        data = null;
        return key is not null && dataMap.TryGetValue(key, out data);
    }

    // ---- value and level queries ----

    /// <summary>The level-0 value of a stat.</summary>
    public static float GetFirstValueOfUpgrade(UpgradeableData data, UpgradeTypes type) => data.defaultUpgradeStats.GetValue(type);

    /// <summary>The saved value of a stat under the asset's key; the level-0 value when nothing is saved for it.</summary>
    public static float GetCurrentValueOfUpgrade(UpgradeableData data, UpgradeTypes type) =>
        TryGetSavedBlock(data.key, type, out UpgradeBlock block) ? block.value : GetFirstValueOfUpgrade(data, type);

    /// <summary>The value of a stat's last step; the level-0 value when the asset sells no steps of it.</summary>
    public static float GetLastValueOfUpgrade(UpgradeableData data, UpgradeTypes type) =>
        data.TryGetContainer(type, out UpgradeContainer container) && container.groups.Count > 0
            ? container.groups[^1].value
            : GetFirstValueOfUpgrade(data, type);

    public static float GetFirstValueOfPlayerUpgrade(UpgradeTypes type) => PlayerData?.defaultUpgradeStats.GetValue(type) ?? 0f;

    public static float GetLastValueOfPlayerUpgrade(UpgradeTypes type) =>
        PlayerData is UpgradeableData player ? GetLastValueOfUpgrade(player, type) : GetFirstValueOfPlayerUpgrade(type);

    /// <summary>The player's saved value of a stat (the level-0 value when nothing is saved).</summary>
    public static float GetCurrentValueOfPlayerUpgrade(UpgradeTypes type) =>
        TryGetSavedBlock(PlayerKey, type, out UpgradeBlock block) ? block.value : GetFirstValueOfPlayerUpgrade(type);

    /// <summary>How many steps of a stat the player bought.</summary>
    public static ushort GetCurrentLevelOfPlayerUpgrade(UpgradeTypes type) =>
        TryGetSavedBlock(PlayerKey, type, out UpgradeBlock block) ? block.currentLevel : (ushort)0;

    /// <summary>The weapon shop's level of a weapon; 0 without an entry or a weapon key.</summary>
    public static int GetCurrentLevelOfWeaponUpgrade(WeaponTypes type) =>
        WeaponKinds.GetWeaponKey(type) is { } key && WeaponLevels.TryGetValue(key, out int level) ? level : 0;

    /// <summary>The saved value of a stat of the equipped ranged weapon.</summary>
    public static float GetCurrentValueOfCurrentWeapon(UpgradeTypes type) => CurrentValueOfWeapon(EquippedWeapon(ranged: true), type);

    /// <summary>The saved value of a stat of the equipped melee weapon.</summary>
    public static float GetCurrentValueOfCurrentMeleeWeapon(UpgradeTypes type) => CurrentValueOfWeapon(EquippedWeapon(ranged: false), type);

    // ---- changes ----

    /// <summary>Raises the level-upgrade event with the saved stats of <paramref name="key"/>, so every component of that asset applies them again.</summary>
    public void RaiseLevelUpgrade(string key)
    {
        if (upgradeStats.TryGetValue(key, out UpgradeStats? stats))
            OnLevelUpgrade?.Invoke(key, stats);
    }

    /// <summary>
    /// Buys the next step of <paramref name="type"/> for the asset saved under <paramref name="key"/>: the
    /// stat takes that step's value and one more level, <see cref="OnLevelUpgrade"/> (and for the player
    /// <see cref="OnPlayerUpgradeUpgrade"/>) is raised and the store is written. Past the last step nothing
    /// happens: no event, no save.
    /// </summary>
    public void UpgradeData(string key, UpgradeTypes type, UpgradeableData data)
    {
        if (!upgradeStats.TryGetValue(key, out UpgradeStats? stats) || !stats.TryGetBlock(type, out UpgradeBlock block))
        {
            Log.Warning("DataManager: '" + key + "' has no saved " + type + " to upgrade.", this);
            return;
        }
        if (!data.TryGetContainer(type, out UpgradeContainer container))
        {
            Log.Warning("DataManager: '" + data.key + "' sells no " + type + " steps.", this);
            return;
        }
        int k = block.currentLevel;
        if (k >= container.groups.Count)
            return;
        block.Upgrade(container.groups[k].value);
        try
        {
            OnLevelUpgrade?.Invoke(key, stats);
            if (key == PlayerKey)
                OnPlayerUpgradeUpgrade?.Invoke(type, block.value);
        }
        finally
        {
            // A failing listener must not cost the player the step they paid for.
            SaveData();
        }
    }

    /// <summary>Sets the weapon shop's level of a weapon and tells the listeners.</summary>
    public void UpgradeWeapon(string key, int level)
    {
        weaponLevels[key] = level;
        OnWeaponUpgrade?.Invoke(key);
    }

    // ---- persistence ----

    /// <summary>Writes the whole level map under "Data" at once.</summary>
    public void SaveData()
    {
        try
        {
            EngineSaves.Save(DataKey, upgradeStats, FilePath);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("DataManager: could not save the upgrade levels: " + e.Message, this);
        }
    }

    /// <summary>
    /// Loads the level map and completes it from the assets: a saveable asset without an entry starts at
    /// its defaults, and an entry that lacks a stat of its asset's defaults gets that stat at level 0. An
    /// unreadable store is logged and left on disk; the game then starts from the defaults.
    /// </summary>
    public void LoadData()
    {
        Dictionary<string, UpgradeStats>? loaded = null;
        try
        {
            loaded = EngineSaves.Load<Dictionary<string, UpgradeStats>?>(DataKey, FilePath, defaultValue: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DataManager: could not read the upgrade levels: " + e.Message, this);
        }
        upgradeStats = new Dictionary<string, UpgradeStats>(StringComparer.Ordinal);
        if (loaded is not null)
        {
            foreach (KeyValuePair<string, UpgradeStats> entry in loaded)
            {
                if (entry.Value is null)
                    continue;
                entry.Value.upgradeBlocks ??= [];
                entry.Value.upgradeBlocks.RemoveAll(static b => b is null);
                upgradeStats[entry.Key] = entry.Value;
            }
        }

        for (int i = 0; i < saveableDatas.Count; i++)
        {
            NonUpgradeableData asset = saveableDatas[i];
            if (asset is null || string.IsNullOrEmpty(asset.key))
                continue;
            if (!upgradeStats.TryGetValue(asset.key, out UpgradeStats? stats))
                upgradeStats[asset.key] = new UpgradeStats(asset.defaultUpgradeStats.upgradeBlocks);
            else
                AddMissingStats(stats, asset.defaultUpgradeStats);
            if (asset is UpgradeableData upgradeable)
                upgradeable.Init();
        }
        foreach (UpgradeStats stats in upgradeStats.Values)
            stats.InitMap();
        playerData?.defaultUpgradeStats.InitMap();
    }

    /// <summary>Replaces each asset by its remote document when remote configuration has one under the asset's key.</summary>
    public void LoadRemoteData()
    {
        for (int i = 0; i < allDatas.Count; i++)
        {
            NonUpgradeableData asset = allDatas[i];
            if (asset is null || string.IsNullOrEmpty(asset.key))
                continue;
            NonUpgradeableData? remote = asset switch
            {
                WeaponData => ReadRemote<WeaponData>(asset),
                BuyableData => ReadRemote<BuyableData>(asset),
                UpgradeableData => ReadRemote<UpgradeableData>(asset),
                _ => ReadRemote<NonUpgradeableData>(asset),
            };
            if (remote is not null)
                allDatas[i] = remote;
        }
    }

    // The remote document describes the whole asset. One without a key keeps the shipped key; one with
    // another key would leave this slot under a name nobody asks for, so the shipped asset stays.
    private T? ReadRemote<T>(NonUpgradeableData asset)
        where T : NonUpgradeableData
    {
        if (!RemoteManager.TryGetRemoteSoObject(asset.key, out T? remote) || remote is null)
            return null;
        if (string.IsNullOrEmpty(remote.key))
        {
            remote.key = asset.key;
        }
        else if (remote.key != asset.key)
        {
            Log.Warning("DataManager: the remote data under '" + asset.key + "' names the key '" + remote.key + "'; the shipped data stays.", this);
            return null;
        }
        remote.defaultUpgradeStats ??= new UpgradeStats();
        remote.defaultUpgradeStats.upgradeBlocks ??= [];
        if (remote is UpgradeableData upgradeable)
            upgradeable.upgradeContainers ??= [];
        remote.name = asset.name;
        return remote;
    }

    private void MapDatas()
    {
        dataMap.Clear();
        for (int i = 0; i < allDatas.Count; i++)
        {
            NonUpgradeableData asset = allDatas[i];
            if (asset is null || string.IsNullOrEmpty(asset.key))
            {
                Log.Warning("DataManager: data asset " + i + " has no key and is left out.", this);
                continue;
            }
            if (!dataMap.TryAdd(asset.key, asset))
                Log.Warning("DataManager: two data assets share the key '" + asset.key + "'; the first is used.", this);
        }
        for (int i = 0; i < saveableDatas.Count; i++)
        {
            if (saveableDatas[i] is { } saved && saved.key is { Length: > 0 } key && dataMap.TryGetValue(key, out NonUpgradeableData? mapped))
                saveableDatas[i] = mapped;
        }
        if (playerData is not null && dataMap.TryGetValue(playerData.key, out NonUpgradeableData? player))
            playerData = player;
    }

    private static void AddMissingStats(UpgradeStats stats, UpgradeStats defaults)
    {
        stats.InitMap();
        List<UpgradeBlock> blocks = defaults.upgradeBlocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (blocks[i] is { } block && !stats.TryGetBlock(block.upgradeType, out _))
                stats.upgradeBlocks.Add(new UpgradeBlock(block.value, block.upgradeType, 0));
        }
    }

    private static bool TryGetSavedBlock(string? key, UpgradeTypes type, out UpgradeBlock block)
    {
        block = null!;
        return key is not null && Instance is { } manager && manager.upgradeStats.TryGetValue(key, out UpgradeStats? stats) && stats.TryGetBlock(type, out block);
    }

    private static WeaponTypes EquippedWeapon(bool ranged)
    {
        PersistManager? persist = PersistManager.Instance;
        if (persist is null)
            return ranged ? (WeaponTypes)PersistData.DefaultRangedWeapon : (WeaponTypes)PersistData.DefaultMeleeWeapon;
        return (WeaponTypes)(ranged ? persist.LastEquippedWeapon : persist.LastEquippedMeleeWeapon);
    }

    private static float CurrentValueOfWeapon(WeaponTypes weapon, UpgradeTypes type)
    {
        string? key = WeaponKinds.GetWeaponKey(weapon);
        if (TryGetSavedBlock(key, type, out UpgradeBlock block))
            return block.value;
        return key is not null && Instance is { } manager && manager.dataMap.TryGetValue(key, out NonUpgradeableData? asset)
            ? asset.defaultUpgradeStats.GetValue(type)
            : 0f;
    }

    /// <summary>The asset the data manager maps under the same key (possibly a remote replacement), else the given one.</summary>
    public static T FetchData<T>(T asset)
        where T : NonUpgradeableData
    {
        if (asset is null || DataManager.Instance is not { } manager)
            return asset!;
        return manager.TryGetData(asset.key, out NonUpgradeableData? mapped) && mapped is T typed ? typed : asset;
    }
}
