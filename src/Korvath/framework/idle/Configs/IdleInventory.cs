using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Scenes;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace OlvoStudio.ArcadeIdleSystem.Configs;

/// <summary>
/// The idle kit's money store and the owner of its saved state: makes the default records from the scene's
/// references, loads the kit's three files, keeps the live money of every kit currency, pays for hires and
/// character upgrades, writes the changed file at once after every change and tells the scene on its channels.
/// </summary>
/// <remarks>
/// A file that cannot be read leaves the defaults (the engine keeps the broken file aside) with a warning;
/// start-up always completes. Static operations finish start-up first when they come before the inventory's
/// first frame, so money earned early is never overwritten by the load.
/// </remarks>
[ExecutionOrder(-10)]
public sealed class IdleInventory : Singleton<IdleInventory>
{
    public const string InventoryKey = "Inventory";
    public const string BuildingsKey = "Buildings";
    public const string CharactersKey = "Characters";

    /// <summary>Buildings that are unlocked, by data key (filled by the buildings; nothing in the kit reads it).</summary>
    public static readonly Dictionary<string, object> UnlockedBuildingTable = new(StringComparer.Ordinal);

    public IdleReferences? idleReferences;
    public IdleEvents? events;
    public IdleData idleData = new();

    private bool _didInit;
    private bool _isCreatedState;
    private bool _initRunning;

    public static string FileInventoryPath => IdleFiles.GetFilePathBy(IdleFiles.Type.Inventory, 1);

    public static string FileBuildingsPath => IdleFiles.GetFilePathBy(IdleFiles.Type.Buildings, 1);

    public static string FileCharactersPath => IdleFiles.GetFilePathBy(IdleFiles.Type.Characters, 1);

    public static Dictionary<string, object> UnlockedBuildings => UnlockedBuildingTable;

    /// <summary>The amount of the money currency (0 when it has none).</summary>
    public static int TotalMoney
    {
        get
        {
            IdleInventory? inventory = Ready();
            return inventory is null ? 0 : inventory.idleData.GetCurrencyAmountBy(inventory.References?.moneyCurrency);
        }
    }

    public static Dictionary<string, CharacterPersistData> Characters => Ready()?.idleData.characters ?? [];

    public static Dictionary<string, BuildingPersistData> Buildings => Ready()?.idleData.buildings ?? [];

    public static IdleEvents? Events => Ready()?.events;

    public bool DidInit => _didInit;

    private IdleReferences? References => idleReferences != null ? idleReferences : idleReferences = GetComponent<IdleReferences>();

    public static int GetCurrencyAmountBy(Currency currency) => Ready()?.idleData.GetCurrencyAmountBy(currency) ?? 0;

    /// <summary>Same as <see cref="GetCurrencyAmountBy"/>.</summary>
    public static int GetCurrency(Currency currency) => GetCurrencyAmountBy(currency);

    public static bool CanBuy(int price) => TotalMoney >= price;

    public static CharacterPersistData? GetCharacterData(CharacterItem characterItem) => Ready()?.idleData.GetCharacterDataBy(characterItem);

    public static BuildingPersistData? GetBuildingData(BuildingItem buildingItem) => Ready()?.idleData.GetBuildingDataBy(buildingItem);

    // Money.

    public static void EarnCurrency(int amount, Currency currency)
    {
        IdleInventory? inventory = Ready();
        if (inventory is null || currency == null)
            return;
        inventory.UpdateTotal(currency, amount);
        OnCurrencyChange(currency);
    }

    public static void EarnMoney(int amount)
    {
        IdleInventory? inventory = Ready();
        if (inventory?.References?.moneyCurrency is not { } money)
            return;
        EarnCurrency(amount, money);
        ShowMoney();
    }

    /// <summary>Takes up to <paramref name="amount"/> of the money; returns what was really taken.</summary>
    public static int SpendMoney(int amount)
    {
        IdleInventory? inventory = Ready();
        if (inventory?.References?.moneyCurrency is not { } money)
            return 0;
        int taken = inventory.Deduct(money, amount);
        ShowMoney();
        return taken;
    }

    /// <summary>Changes a total without an event.</summary>
    public void AddAmount(Currency currency, int amount) => UpdateTotal(currency, amount);

    public static void OnCurrencyChange(Currency currency)
    {
        IdleInventory? inventory = Ready();
        inventory?.events?.Invoke(inventory.events.onCurrencyChange, currency);
    }

    public int Deduct(Currency currency, int amount)
    {
        // Nothing to take for a price of 0 or less (a negative one would otherwise take its size and report it negative).
        if (amount <= 0 || !idleData.currencyTotals.TryGetValue(currency, out int balance))
            return 0;
        int taken = balance >= amount ? amount : Math.Max(0, balance);
        RemoveAmount(currency, taken);
        events?.Invoke(events.onCurrencyChange, References?.moneyCurrency);
        return taken;
    }

    public void RemoveAmount(Currency currency, int amount) => UpdateTotal(currency, -Math.Abs(amount));

    public void UpdateTotal(Currency currency, int amount)
    {
        idleData.AddAmount(currency, amount);
        SaveData(idleData, InventoryKey);
    }

    // Purchases.

    public static bool BuyWorker(CharacterPersistData record, int price, bool isFree)
    {
        IdleInventory? inventory = Ready();
        if (inventory is null || record is null)
            return false;
        if (!isFree)
        {
            if (!CanBuy(price))
                return false;
            record.buyCount++;
            SpendMoney(price);
        }
        else
        {
            record.buyCount++;
        }
        if (record.IdleItem is { } item)
            OnCharacterBuy(item);
        SaveData(record, record.id);
        return true;
    }

    public static bool UpgradeCharacterLevel(CharacterItem characterItem, int price, CharacterUpgradeType upgradeType, bool isFree)
    {
        CharacterPersistData? record = GetCharacterData(characterItem);
        if (record is null)
            return false;
        if (!isFree && !CanBuy(price))
            return false;
        if (!record.UpgradeLevel(upgradeType).Success)
            return false;
        if (!isFree)
            SpendMoney(price);
        OnCharacterLevelUpgrade(characterItem);
        SaveData(record, record.id);
        return true;
    }

    public static void OnCharacterBuy(CharacterItem item) => RaiseOn(static e => e.onCharacterBuy, item);

    public static void OnCharacterLevelUpgrade(CharacterItem item) => RaiseOn(static e => e.onCharacterLevelUpgrade, item);

    public static void OnBuildingLevelUpgrade(object building) => RaiseOn(static e => e.onBuildingLevelUpgrade, building);

    public static void OnBuildingUnlock(object building, string dataKey)
    {
        RaiseOn(static e => e.onBuildingUnlock, building);
        UpdateUnlockedBuildings(building, dataKey);
    }

    public static void UpdateUnlockedBuildings(object building, string dataKey) => UnlockedBuildingTable.TryAdd(dataKey, building);

    // Persistence.

    /// <summary>Writes a record (adding it to its table unless its key is there) or the money.</summary>
    public static void SaveData<T>(T? entry, string dataKey)
    {
        IdleInventory? inventory = Instance;
        if (inventory is null || entry is null)
            return;
        try
        {
            switch (entry)
            {
                case BuildingPersistData building:
                    inventory.idleData.buildings.TryAdd(dataKey, building);
                    EngineSaves.Save(BuildingsKey, inventory.idleData.buildings, FileBuildingsPath);
                    break;
                case CharacterPersistData character:
                    inventory.idleData.characters.TryAdd(dataKey, character);
                    EngineSaves.Save(CharactersKey, inventory.idleData.characters, FileCharactersPath);
                    break;
                case IdleData data:
                    EngineSaves.Save(dataKey, data, FileInventoryPath);
                    break;
            }
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Log.Warning("IdleInventory: could not save " + dataKey + ": " + e.Message, inventory);
        }
    }

    public static void CombineCharacterRemoteConfigs(CharacterPersistData record) => Ready()?.idleData.CombineCharacterRemoteConfigs(record);

    public static void CombineBuildingRemoteConfigs(BuildingPersistData record) => Ready()?.idleData.CombineBuildingRemoteConfigs(record);

    // Start-up.

    protected override void Start() => Init();

    public void OnSceneLoaded(Scene scene)
    {
    }

    /// <summary>Creates the defaults, loads the files and raises the ready event; once per instance.</summary>
    public void Init()
    {
        if (_didInit || _initRunning)
            return;
        _initRunning = true;
        try
        {
            CreateDefaultData();
            LoadData();
            _didInit = true;
        }
        finally
        {
            _initRunning = false;
        }
        events?.InvokeInventoryReady();
    }

    public void CreateDefaultData()
    {
        if (_isCreatedState)
            return;
        try
        {
            IdleReferences? references = References;
            if (references is null)
            {
                references = gameObject.AddComponent<IdleReferences>();
                idleReferences = references;
            }
            idleData = IdleData.CreateState(references);
            _isCreatedState = true;
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("IdleInventory: the default state could not be made: " + e.Message, this);
        }
    }

    public void LoadData()
    {
        try
        {
            if (ConvertFile<IdleData>(InventoryKey, FileInventoryPath) is { } inventory)
                idleData.currencies = new Dictionary<string, int>(inventory.currencies ?? [], StringComparer.Ordinal);
            if (ConvertFile<Dictionary<string, CharacterPersistData>>(CharactersKey, FileCharactersPath) is { } characters)
                idleData.characters = new Dictionary<string, CharacterPersistData>(characters, StringComparer.Ordinal);
            if (ConvertFile<Dictionary<string, BuildingPersistData>>(BuildingsKey, FileBuildingsPath) is { } buildings)
                idleData.buildings = new Dictionary<string, BuildingPersistData>(buildings, StringComparer.Ordinal);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            Log.Warning("IdleInventory: a kit file could not be read, its defaults stay: " + e.Message, this);
        }
        idleData.CombineDataAndConfigs();
    }

    private static T? ConvertFile<T>(string key, string path)
        where T : class
    {
        if (!EngineSaves.FileExists(path) || !EngineSaves.KeyExists(key, path))
            return null;
        return EngineSaves.Load<T>(key, path);
    }

    private static bool IsStoreFault(Exception e) =>
        e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or Newtonsoft.Json.JsonException;

    private static IdleInventory? Ready()
    {
        IdleInventory? inventory = Instance;
        inventory?.Init();
        return inventory;
    }

    private static void RaiseOn(Func<IdleEvents, Events.ObjectEvent?> channel, object payload)
    {
        IdleEvents? events = Ready()?.events;
        if (events != null)
            events.Invoke(channel(events), payload);
    }

    private static void ShowMoney()
    {
        // The kit shows its money on the framework's menu when the scene has one; it does not make one.
        var menu = FindFirstObjectByType<MenuManager>();
        menu?.SetMoneyText(TotalMoney);
    }

    [StaticReset]
    internal static void ResetStatics() => UnlockedBuildingTable.Clear();
}
