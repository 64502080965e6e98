/*
 * Offers currencies in single cycles: ButtonRoutine waits, holds while a popup or panel is open,
 * draws from the bag, opens the buttons and ends. A timeout or a gained reward then calls
 * StartLogic for the next cycle. Beside it, an endless routine checks earnings: pickups arrive by
 * event in OnCurrencyTracked, add up in _gainedRewardsCurrencies, and ControlGainings lifts
 * _currentRewardsCurrencies to them and saves. Start must load the saves before filling the bag
 * and before the base class may start a cycle.
 */
using System.Collections;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Newtonsoft.Json;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>
/// The base's currency offer: a HUD button (or two) offering an amount of a currency the player has met in the
/// world, drawn from a bag so each currency comes up a set number of times before the bag is refilled. The
/// offered amounts follow what the player collects: every few minutes an amount is raised to what was picked up
/// of that currency in the last interval, when that was more. Amounts and the met currencies are saved.
/// </summary>
public sealed class RewardedCurrencyController : RewardedController, ISaveData
{
    public const string KnownCurrenciesKey = "known_currencies";
    public const float RespawnDelaySeconds = 1.5f;

    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly CurrencyTypes[] StartingKnown = [CurrencyTypes.Ruby, CurrencyTypes.Wood, CurrencyTypes.Stone];

    /// <summary>
    /// The bag holds one entry per remaining draw, so repeats act as weights: with three Ruby
    /// entries and one Wood, Ruby comes up three times in four.
    /// </summary>
    private readonly List<CurrencyTypes> _rewards = [];
    private List<CurrencyTypes> _knownTypes = [];
    private Dictionary<CurrencyTypes, float> _currentRewardsCurrencies = [];
    /// <summary>
    /// Pickups since the last earnings check. These are not saved, so a restart begins the interval
    /// at zero.
    /// </summary>
    private readonly Dictionary<CurrencyTypes, float> _gainedRewardsCurrencies = [];
    private readonly List<CurrencyTypes> _snapshot = [];
    /// <summary>
    /// Positions in _rewards that may be drawn now. They go stale as soon as the bag changes, so
    /// CollectAvailable rebuilds them before each draw.
    /// </summary>
    private readonly List<int> _available = [];
    private WaitForSeconds? _durationBetweenButtons;
    private WaitForSeconds? _gainResetCoolDown;
    private readonly WaitForSeconds _respawnDelay = new(RespawnDelaySeconds);
    private Coroutine? _logicCor;
    /// <summary>
    /// True from MakeLogic until the wait is over. It is already false while the buttons are on
    /// screen.
    /// </summary>
    private bool _hasLogic;
    private Action<CurrencyTypes, float>? _onTracked;

    private static RewardedCurrencyController? _instance;

    /// <summary>The level's currency offer (the shop's free-reward and trade offers price with it).</summary>
    public static RewardedCurrencyController? Instance => _instance ? _instance : null;

    public string DataKey => "rewarded_currency_values";

    public IReadOnlyList<CurrencyTypes> Bag => _rewards;

    public IReadOnlyList<CurrencyTypes> KnownTypes => _knownTypes;

    public IReadOnlyDictionary<CurrencyTypes, float> CurrentAmounts => _currentRewardsCurrencies;

    public bool HasLogic => _hasLogic;

    private static RewardedRemoteCurrencySettings Settings => OfferRemote.Config.rewardedRemoteCurrencySettings;

    /// <summary>
    /// A missing table becomes an empty one, so the loops over it simply do nothing.
    /// </summary>
    private static Dictionary<CurrencyTypes, RewardedCurrencyData> RemoteRewards => Settings.rewards ?? [];

    private RewardCurrencyContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardCurrencyContainer : null;

    private RewardedCurrencyButtonController? Buttons => Container?.rewardedCurrencyButtons;

    [StaticReset]
    public static void ResetInstance() => _instance = null;

    protected override void Awake()
    {
        // The first controller to wake keeps the slot; another one does not replace it while it
        // lives.
        if (!_instance)
            _instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        // Only the controller that owns the slot clears it, so destroying a second one leaves
        // Instance intact.
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    protected override void InitVariables()
    {
        RewardedRemoteCurrencySettings settings = Settings;
        // The interval is in minutes and at least one: a setting of 5 waits 300 seconds, and 0
        // waits 60.
        _gainResetCoolDown = new WaitForSeconds(Math.Max(1, settings.earningCheckInterval) * 60f);
        _durationBetweenButtons = new WaitForSeconds(Math.Max(0f, settings.durationBetweenButtons));
    }

    protected override void OnEnable()
    {
        // Removing before adding keeps the handler from being registered twice. On the first
        // enabling the field is still null and the removal does nothing.
        CurrencyManager.onCurrencyTracked -= _onTracked;
        CurrencyManager.onCurrencyTracked += _onTracked ??= OnCurrencyTracked;
    }

    protected override void OnDisable()
    {
        if (_onTracked is not null)
            CurrencyManager.onCurrencyTracked -= _onTracked;
    }

    protected override void Start()
    {
        // The order matters: ResetGainings takes its keys from the loaded amounts, RefillRewards
        // needs the known types, and the base start may begin a cycle that draws from the bag.
        LoadData();
        ResetGainings();
        RefillRewards();
        StartCoroutine(GainingsRoutine());
        base.Start();
    }

    // ---- Saves ---------------------------------------------------------------------------------------------

    public void LoadData()
    {
        Dictionary<CurrencyTypes, float>? amounts = Read<Dictionary<CurrencyTypes, float>>(DataKey);
        _currentRewardsCurrencies = amounts ?? [];
        // Null stands for both a missing and an unreadable save, and either way the amounts start
        // from the remote base values.
        if (amounts is null)
        {
            foreach (KeyValuePair<CurrencyTypes, RewardedCurrencyData> reward in RemoteRewards)
                _currentRewardsCurrencies[reward.Key] = reward.Value.baseValue;
        }
        _knownTypes = Read<List<CurrencyTypes>>(KnownCurrenciesKey) ?? [.. StartingKnown];
        foreach (KeyValuePair<CurrencyTypes, RewardedCurrencyData> reward in RemoteRewards)
        {
            // A static amount returns to the remote base value at each load, whatever was saved: a
            // saved 80 with a base of 50 becomes 50. A currency absent from the save is left to
            // CurrentValueOf.
            if (reward.Value.isStaticValue && _currentRewardsCurrencies.ContainsKey(reward.Key))
                _currentRewardsCurrencies[reward.Key] = reward.Value.baseValue;
        }
    }

    public void SaveData() => Write(DataKey, _currentRewardsCurrencies);

    private void SaveKnown() => Write(KnownCurrenciesKey, _knownTypes);

    /// <summary>
    /// Each key has a file of its own, so one damaged save does not affect the other. The listed
    /// failures are logged and turned into null, which the caller replaces with defaults.
    /// </summary>
    private T? Read<T>(string key) where T : class
    {
        string file = SaveFolder.AppendFilePath(key);
        try
        {
            if (SaveFiles.KeyExists(key, file))
                return SaveFiles.Load<T>(key, file);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or JsonException or InvalidCastException)
        {
            Log.Warning("RewardedCurrencyController: the save \"" + key + "\" is unreadable (" + e.Message + "); the defaults are used.", this);
        }
        return null;
    }

    private void Write<T>(string key, T value)
    {
        try
        {
            SaveFiles.Save(key, value, SaveFolder.AppendFilePath(key));
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            // After a failed write the values in memory stay in use, and the next save tries
            // again.
            Log.Warning("RewardedCurrencyController: the save \"" + key + "\" could not be written: " + e.Message, this);
        }
    }

    // ---- Amounts -------------------------------------------------------------------------------------------

    /// <summary>A collected world pickup.</summary>
    public void OnCurrencyTracked(CurrencyTypes type, float value)
    {
        // Only a type that has an entry is counted; ResetGainings creates one for each type with
        // an offered amount.
        if (_gainedRewardsCurrencies.TryGetValue(type, out float gained))
            _gainedRewardsCurrencies[type] = gained + value;
        if (_knownTypes.Contains(type))
            return;
        _knownTypes.Add(type);
        // A newly met currency joins the current bag at once instead of waiting for a refill. One
        // without a remote entry is remembered as known but cannot be drawn.
        if (RemoteRewards.TryGetValue(type, out RewardedCurrencyData data))
            AddEntries(type, data.maxAmountTillComplete);
        SaveKnown();
    }

    /// <summary>The larger of the offered amount and the amount gained since the last check.</summary>
    public CurrencyGroup GetCurrentCurrencyGroupReward(CurrencyTypes type) => new(type, CurrentValueOf(type));

    public float GetCurrentValue(CurrencyTypes type) => GetCurrentCurrencyGroupReward(type).value;

    private float CurrentValueOf(CurrencyTypes type)
    {
        // A currency only the remote table knows (added after the amounts were saved) starts at its base value.
        if (!_currentRewardsCurrencies.TryGetValue(type, out float current))
        {
            // A type that is also absent from the remote table is worth 0. The result is stored,
            // so the next earnings check covers and saves it too.
            current = RemoteRewards.TryGetValue(type, out RewardedCurrencyData data) ? data.baseValue : 0f;
            _currentRewardsCurrencies[type] = current;
            _gainedRewardsCurrencies.TryAdd(type, 0f);
        }
        // A large pickup raises the offer before the next check: with 50 stored and 70 gained the
        // answer is 70, with 30 gained it stays 50. The stored amount is not changed here.
        return _gainedRewardsCurrencies.TryGetValue(type, out float gained) && gained > current ? gained : current;
    }

    /// <summary>One earnings check: amounts rise to what was gained, then the gains restart and the amounts are saved.</summary>
    public void ControlGainings()
    {
        _snapshot.Clear();
        // The keys are copied so that the dictionary is not being enumerated while its values are
        // written.
        _snapshot.AddRange(_currentRewardsCurrencies.Keys);
        for (int i = 0; i < _snapshot.Count; i++)
        {
            CurrencyTypes type = _snapshot[i];
            // Amounts only rise here: 40 becomes 65 after an interval that brought 65, and stays
            // 65 if the next one brings 20.
            if (_gainedRewardsCurrencies.TryGetValue(type, out float gained) && gained > _currentRewardsCurrencies[type])
                _currentRewardsCurrencies[type] = gained;
        }
        ResetGainings();
        SaveData();
    }

    private void ResetGainings()
    {
        _gainedRewardsCurrencies.Clear();
        // Each offered type needs an entry, even at zero, because OnCurrencyTracked adds only to
        // existing ones.
        foreach (CurrencyTypes type in _currentRewardsCurrencies.Keys)
            _gainedRewardsCurrencies[type] = 0f;
    }

    private IEnumerator GainingsRoutine()
    {
        while (true)
        {
            // The wait comes first, so the first check falls a full interval after Start.
            yield return _gainResetCoolDown;
            ControlGainings();
        }
    }

    // ---- Bag -----------------------------------------------------------------------------------------------

    public void RefillRewards()
    {
        // Adds to what is left without emptying the bag, and only for currencies the player has
        // met.
        foreach (KeyValuePair<CurrencyTypes, RewardedCurrencyData> reward in RemoteRewards)
            if (_knownTypes.Contains(reward.Key))
                AddEntries(reward.Key, reward.Value.maxAmountTillComplete);
    }

    private void AddEntries(CurrencyTypes type, int count)
    {
        for (int i = 0; i < count; i++)
            _rewards.Add(type);
    }

    /// <summary>One draw, leaving out <paramref name="exclude"/>; null when not even a refilled bag has a currency to give.</summary>
    public CurrencyTypes? PickReward(CurrencyTypes? exclude)
    {
        // A refill can happen while excluded entries remain. A bag with one Ruby and Ruby excluded
        // has no candidate; if the table gives two Ruby and two Wood, it then holds three Ruby and
        // two Wood, and Wood is drawn.
        if (!CollectAvailable(exclude))
        {
            RefillRewards();
            if (!CollectAvailable(exclude))
                return null;
        }
        CurrencyTypes picked = _rewards[_available[Rng.Range(0, _available.Count)]];
        // This removes the first entry of that type, not necessarily the drawn position, which
        // makes no difference because equal entries are interchangeable.
        _rewards.Remove(picked);
        return picked;
    }

    private bool CollectAvailable(CurrencyTypes? exclude)
    {
        _available.Clear();
        // With nothing to exclude, the pattern does not match and each entry qualifies.
        for (int i = 0; i < _rewards.Count; i++)
            if (exclude is not { } left || _rewards[i] != left)
                _available.Add(i);
        return _available.Count > 0;
    }

    // ---- Offer cycle ---------------------------------------------------------------------------------------

    public override void MakeLogic(bool startInstantly)
    {
        if (_hasLogic)
            return;
        _hasLogic = true;
        if (_logicCor is not null)
            StopCoroutine(_logicCor);
        _logicCor = StartCoroutine(ButtonRoutine(startInstantly));
    }

    public override void KillLogic()
    {
        // KillLogic does not return early when this is already false, because the buttons may
        // still be open then and have to close.
        _hasLogic = false;
        Buttons?.CloseButtons();
        if (_logicCor is not null)
            StopCoroutine(_logicCor);
        _logicCor = null;
    }

    private IEnumerator ButtonRoutine(bool startInstantly)
    {
        // The short delay serves a start after a respawn; a cycle that follows a reward or a
        // timeout waits the remote pause.
        yield return startInstantly ? _respawnDelay : _durationBetweenButtons;
        while (GameUIManager.IsAnyPopUpOrPanelOpened)
            yield return waitForSeconds;
        _logicCor = null;
        // Cleared before the draw, so each exit below leaves the controller ready for the next
        // StartLogic.
        _hasLogic = false;
        if (PickReward(null) is not { } first)
        {
            Log.Warning("RewardedCurrencyController: no known currency to offer; no button this time.", this);
            // Nothing retries by itself after this; the next cycle needs another call that reaches
            // MakeLogic.
            yield break;
        }
        RewardedCurrencyButtonController? buttons = Buttons;
        if (buttons is null || !buttons)
            yield break;
        // The second draw leaves out the first currency, so the two buttons differ. If no other
        // currency can be drawn, only the main button opens.
        if (Settings.hasDoubleButton && PickReward(first) is { } second)
            buttons.OpenButtonsWithData(GetCurrentCurrencyGroupReward(first), GetCurrentCurrencyGroupReward(second));
        else
            buttons.OpenMainButtonWithData(GetCurrentCurrencyGroupReward(first));
    }

    /// <summary>A button was tapped: both countdowns wait while the popup offers <paramref name="group"/>.</summary>
    public void OnButtonClicked(CurrencyGroup group)
    {
        // The timers stay paused until OnPopUpCloseButtonClicked resumes them or a gained reward
        // closes the buttons.
        Buttons?.StopTimers();
        if (Container?.rewardedCurrencyPopUp is { } popup && popup)
            popup.OpenWithData(group);
    }

    public void OnRewardGained()
    {
        // Taking one offer withdraws both buttons, and the next cycle then waits the full pause
        // unless the controller is locked.
        Buttons?.CloseButtons();
        StartLogic(false);
    }

    public void OnPopUpCloseButtonClicked() => Buttons?.ResumeTimers();

    /// <summary>
    /// When two buttons run out together, the second report finds _hasLogic already set and starts
    /// nothing.
    /// </summary>
    public void OnButtonTimeOuted() => StartLogic(false);
}
