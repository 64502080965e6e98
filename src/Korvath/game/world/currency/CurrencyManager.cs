using System.Collections;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Extensions;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The wallet: the balance of every currency for the whole process, with earning, spending and the
/// affordability tests prices use. The scene component loads the store "currencies" when it is created,
/// announces every balance at its first frame, and writes the table 3 s of real time after a change (at
/// once when the game quits with a write still waiting), through the save writer's thread. It also keeps the two income multipliers loot reads.
/// </summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>, ISaveDataThrottled, IUpdateableData
{
    /// <summary>The balance the advertisement pseudo-currency is held at, so that prices in it always pass.</summary>
    public const float RewardedBalance = 9999f;

    /// <summary>Real seconds between the first change and the write.</summary>
    public const float SaveIntervalSeconds = 3f;

    public const string StoreKey = "currencies";

    public CurrencyShowCaseHandler? currencyShowCaseHandler;

    /// <summary>The items by currency, built at creation; the first item of a currency wins.</summary>
    public readonly Dictionary<CurrencyTypes, CurrencyItem> currencyItemsMap = [];

    /// <summary>Every currency the game uses.</summary>
    public List<CurrencyItem> currencyItemsList = [];

    public float _goldIncomeMultiplier = 1f;
    public float _breakableIncomeMultiplier = 1f;

    private static Dictionary<CurrencyTypes, float>? _currencyCounts;
    private static object? _countsHost;

    // A game that starts over in place starts with the starter wallet, as on a first install.
    [StaticReset]
    private static void ForgetCounts()
    {
        _currencyCounts = null;
        _countsHost = null;
    }

    private DebouncedSave? _save;

    // The stored file was there but could not be read at the start: its balances are unknown, so nothing is written over it.
    private bool _storeLocked;
    private bool _lockLogged;
    private Action<CurrencyTypes, float, bool>? _onChanged;
    private Action<Exception>? _onWriteFailed;
    private readonly List<CurrencyTypes> _announce = [];

    /// <summary>After every change of a balance: the currency, its new balance and whether it grew.</summary>
    public static event Action<CurrencyTypes, float, bool>? onCurrencyChanged;

    /// <summary>After every earning: the currency, the amount earned and true.</summary>
    public static event Action<CurrencyTypes, float, bool>? onCurrencyGained;

    /// <summary>A world pickup was collected: the currency and its amount.</summary>
    public static event Action<CurrencyTypes, float>? onCurrencyTracked;

    [StaticReset]
    private static void ResetStatics()
    {
        onCurrencyChanged = null;
        onCurrencyGained = null;
        onCurrencyTracked = null;
    }

    /// <summary>The coin balance.</summary>
    public static float TotalCoin => Balance(CurrencyTypes.Coin);

    /// <summary>The save file, relative to the persistent data folder.</summary>
    public static string FilePath => SaveFolder.AppendFilePath(StoreKey);

    public string DataKey => StoreKey;

    public bool HasRequestSent
    {
        get => Save.IsPending;
        set => Save.IsPending = value;
    }

    public WaitForSecondsRealtime SaveInterval => Save.Interval;

    public float GoldIncomeMultiplier => _goldIncomeMultiplier;

    public float BreakableIncomeMultiplier => _breakableIncomeMultiplier;

    // Made on first use and bound to this component (a field made in the constructor would not survive a copy).
    private DebouncedSave Save => _save ??= new DebouncedSave(SaveIntervalSeconds, SaveDataImmediately);

    // The balances belong to the process; each engine host (a test process runs many) starts its own.
    private static Dictionary<CurrencyTypes, float> Counts
    {
        get
        {
            if (_currencyCounts is null || !ReferenceEquals(_countsHost, EngineHost.Current))
            {
                _currencyCounts = new Dictionary<CurrencyTypes, float> { [CurrencyTypes.Rewarded] = RewardedBalance };
                _countsHost = EngineHost.Current;
            }
            return _currencyCounts;
        }
    }

    /// <summary>
    /// Adds the amount. An amount that is not a finite number, or one that would leave the balance negative or not
    /// finite, is refused with a warning and changes nothing.
    /// </summary>
    public static void EarnCurrency(CurrencyTypes type, float amount)
    {
        float balance = Balance(type) + amount;
        if (!float.IsFinite(amount) || !IsBalance(balance))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"CurrencyManager: refused to add {amount} {type} to a balance of {Balance(type)}."));
            return;
        }
        Counts[type] = balance;
        onCurrencyChanged?.Invoke(type, balance, true);
        onCurrencyGained?.Invoke(type, amount, true);
    }

    public static void EarnCurrency(CurrencyGroup group) => EarnCurrency(group.currencyType, group.value);

    /// <summary>Takes the amount when the balance covers it; false and no change otherwise.</summary>
    public static bool SpendCurrency(CurrencyTypes type, float amount)
    {
        // A price that is not a finite, non-negative number is never paid (a negative one would add to the balance).
        if (!IsBalance(amount) || !HasCurrency(type, amount))
            return false;
        float balance = Balance(type) - amount;
        Counts[type] = balance;
        onCurrencyChanged?.Invoke(type, balance, false);
        return true;
    }

    public static bool SpendCurrency(CurrencyGroup group) => SpendCurrency(group.currencyType, group.value);

    /// <summary>Spends every group of a price when all of them are covered; nothing and false otherwise.</summary>
    public static bool SpendCurrency(CostGroup cost)
    {
        if (!HasCurrency(cost))
            return false;
        SpendCurrency(cost.mainCurrencyGroup);
        List<CurrencyGroup>? more = cost.multipleCurrencyGroup;
        if (more is not null)
        {
            for (int i = 0; i < more.Count; i++)
            {
                if (more[i] is { } group)
                    SpendCurrency(group);
            }
        }
        return true;
    }

    /// <summary>Whether the balance covers <paramref name="howMuch"/> (equality passes).</summary>
    public static bool HasCurrency(CurrencyTypes type, float howMuch) => howMuch <= Balance(type);

    public static bool HasCurrency(CurrencyGroup group) => HasCurrency(group.currencyType, group.value);

    /// <summary>Whether every group of a price is covered, each on its own.</summary>
    public static bool HasCurrency(CostGroup cost)
    {
        if (!HasCurrency(cost.mainCurrencyGroup))
            return false;
        List<CurrencyGroup>? more = cost.multipleCurrencyGroup;
        if (more is null)
            return true;
        for (int i = 0; i < more.Count; i++)
        {
            if (more[i] is { } group && !HasCurrency(group))
                return false;
        }
        return true;
    }

    /// <summary>The balance; 0 for a currency never held.</summary>
    public float GetCurrentCurrencyAmount(CurrencyTypes type) => Balance(type);

    /// <summary>The item of a currency, or null when none is listed.</summary>
    public CurrencyItem? GetItem(CurrencyTypes type) => currencyItemsMap.TryGetValue(type, out CurrencyItem? item) ? item : null;

    /// <summary>Reports a collected world pickup.</summary>
    public void HandleCurrencyTrack(CurrencyTypes type, float amount) => onCurrencyTracked?.Invoke(type, amount);

    /// <summary>Asks for the debounced write: nothing when one is waiting already.</summary>
    public void SaveData() => Save.Request(this);

    /// <summary>The wallet's own listener of its changes.</summary>
    public void SaveData(CurrencyTypes type, float amount, bool isIncreased) => SaveData();

    public IEnumerator SendRequest() => Save.Run();

    /// <summary>
    /// Saves the balance table now: it is serialised here and the save writer puts it on disk off the game's thread
    /// (the quit and the full reset wait for it). A failed write is logged and the balances stay in memory; the next
    /// save writes them.
    /// </summary>
    public void SaveDataImmediately()
    {
        if (_save is { IsPending: true })
            _save.IsPending = false;
        if (_storeLocked)
        {
            if (!_lockLogged)
                Log.Warning("CurrencyManager: the balances are not saved this run: the stored file could not be read at the start and is left as it is.", this);
            _lockLogged = true;
            return;
        }
        try
        {
            EngineSaves.SaveInBackground(StoreKey, Counts, FilePath, _onWriteFailed ??= SaveFailed);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
        }
    }

    private void SaveFailed(Exception e) => Log.Warning("CurrencyManager: could not save the balances: " + e.Message, this);

    /// <summary>
    /// Reads the store: the stored table (or a new one), every listed currency added at 0 when missing and
    /// the advertisement pseudo-currency at its balance when missing. A balance that is not a finite number of at
    /// least zero is logged and starts again at its default. A damaged store is logged and the wallet starts
    /// empty; the save engine keeps the damaged file aside under a name of its own at the next write. A store that
    /// is there but cannot be read now (permissions, a lock) is left alone: this run plays from memory and never
    /// writes over it.
    /// </summary>
    public void LoadData()
    {
        Dictionary<CurrencyTypes, float>? stored = null;
        _storeLocked = false;
        try
        {
            if (EngineSaves.KeyExists(StoreKey, FilePath))
                stored = EngineSaves.Load<Dictionary<CurrencyTypes, float>>(StoreKey, FilePath);
        }
        catch (Exception e) when (e is SaveFileException { Unreadable: false } or Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Log.Warning("CurrencyManager: the saved balances are damaged (" + e.Message + "); starting empty. The damaged file is kept aside at the next save.", this);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            _storeLocked = true;
            Log.Warning("CurrencyManager: the saved balances cannot be read now (" + e.Message + "); the file is left as it is and this run keeps the balances in memory only.", this);
        }
        Dictionary<CurrencyTypes, float> counts = Counts;
        counts.Clear();
        if (stored is not null)
        {
            foreach (KeyValuePair<CurrencyTypes, float> entry in stored)
            {
                float fallback = entry.Key == CurrencyTypes.Rewarded ? RewardedBalance : 0f;
                if (!IsBalance(entry.Value))
                    Log.Warning(string.Create(CultureInfo.InvariantCulture, $"CurrencyManager: the saved balance of {entry.Key} ({entry.Value}) is not a balance; it starts again at {fallback}."), this);
                counts[entry.Key] = IsBalance(entry.Value) ? entry.Value : fallback;
            }
        }
        for (int i = 0; i < currencyItemsList.Count; i++)
        {
            if (currencyItemsList[i] is { } item && item)
                counts.TryAdd(item.currencyType, 0f);
        }
        counts.TryAdd(CurrencyTypes.Rewarded, RewardedBalance);
        // The first write comes during play (3 s after the first change): its type is learnt and its handler made now.
        _onWriteFailed ??= SaveFailed;
        EngineSaves.WarmUp(counts, FilePath, StoreKey);
    }

    /// <summary>Takes the player's income upgrade, then the loot upgrade of the equipped melee weapon.</summary>
    public void UpdateData(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Income, out UpgradeBlock income))
            _goldIncomeMultiplier = income.value;
        string? key = WeaponKinds.GetWeaponKey((WeaponTypes)(PersistManager.Instance is { } persist ? persist.LastEquippedMeleeWeapon : PersistData.DefaultMeleeWeapon));
        if (key is not null && DataManager.Instance is { } data && data.upgradeStats.TryGetValue(key, out UpgradeStats? melee))
            UpdateBreakableIncome(melee);
    }

    /// <summary>Takes the loot upgrade of a melee weapon's stats when they hold one.</summary>
    public void UpdateBreakableIncome(UpgradeStats stats)
    {
        if (stats.TryGetBlock(UpgradeTypes.Loot, out UpgradeBlock loot))
            _breakableIncomeMultiplier = loot.value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this)
            return;
        LoadData();
        currencyItemsMap.Clear();
        for (int i = 0; i < currencyItemsList.Count; i++)
        {
            if (currencyItemsList[i] is { } item && item)
                currencyItemsMap.TryAdd(item.currencyType, item);
        }
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        onCurrencyChanged += _onChanged ??= SaveData;
        // A listener may earn or spend again, so the table is walked through a copy of its keys.
        _announce.Clear();
        foreach (CurrencyTypes type in Counts.Keys)
            _announce.Add(type);
        for (int i = 0; i < _announce.Count; i++)
        {
            CurrencyTypes type = _announce[i];
            onCurrencyChanged?.Invoke(type, Balance(type), true);
        }
    }

    // Deactivation stops the waiting routine; the write it carried happens now instead.
    protected override void OnDisable() => _save?.Flush();

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
            onCurrencyChanged -= _onChanged;
    }

    private static float Balance(CurrencyTypes type) => Counts.TryGetValue(type, out float balance) ? balance : 0f;

    /// <summary>Whether a value can be a balance: a finite number of at least zero.</summary>
    private static bool IsBalance(float value) => float.IsFinite(value) && value >= 0f;
}
