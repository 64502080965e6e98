/*
 * Runs a gift tile whose cool-down end is kept in the preferences. Awake restores that time,
 * OnEnable subscribes to the countdown, the wallet and the first-reward event, and HandleValues
 * redraws the tile from the current state. A click on an available gift takes one of two routes:
 * the shop's first free claim goes straight to Claim, while later ones pay the pass or show an
 * advertisement and go through Gain, which stores a new cool-down before calling Claim. Pausing
 * the application reuses OnDisable and OnEnable, with _isReallyEnabled keeping them paired.
 */
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.Exchange;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>
/// The timed gift: the first one free, then for the remote pass price or an advertisement, each followed by
/// a cool-down that survives restarts (its end is kept as ticks under "free_reward_{index}").
/// </summary>
public sealed class FreeRewardOffer : ShopOffer
{
    public const string ClaimText = "CLAIM";
    public const string UnavailableText = "UNAVAILABLE";

    public CurrencyTypes currencyTypes;
    public int index;
    public bool round = true;
    public bool random;
    public CountDown? countDown;
    public List<ColorEnabler> colorEnablers = [];
    public CostButton? costButton;
    public GameObject? rewardedGo;

    // Never claimed: available at once (a time of "now" would read as not yet available on a fast clock).
    private DateTime _nextAvailableTime = DateTime.MinValue;
    private bool _isReallyEnabled;
    private Action? _onCountDown;
    private Action? _onFirstReward;
    private Action<CurrencyTypes, float, bool>? _onWallet;

    /// <summary>
    /// The index tells the tiles apart, for example a suffix of "_2" for index 2; tiles with the
    /// same index share one stored cool-down.
    /// </summary>
    public string PreferenceKey => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", PlayerPrefKeys.FreeRewardPrefix, index);

    public DateTime NextAvailableTime => _nextAvailableTime;

    public bool IsAvailable => Clock.UtcNow > _nextAvailableTime;

    protected override void Awake()
    {
        _nextAvailableTime = DateTime.MinValue;
        string stored = Preferences.GetString(PreferenceKey, "");
        if (stored.Length == 0)
            return;
        // The range is checked because the DateTime constructor throws on ticks outside it. The
        // value is read as UTC, to match the Clock.UtcNow it was made from.
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            _nextAvailableTime = new DateTime(ticks, DateTimeKind.Utc);
        else
            Log.Warning("FreeRewardOffer: the stored time under " + PreferenceKey + " is not a tick count; the reward is available.", this);
    }

    protected override void OnEnable()
    {
        // Both activation and a resume from pause lead here; without this guard the handlers could
        // be subscribed twice.
        if (_isReallyEnabled)
            return;
        _isReallyEnabled = true;
        // The currency is redrawn only while the gift can be claimed; during a cool-down the tile
        // keeps the one it has.
        if (random && IsAvailable && ShopRemote.Iap.shopFreeRewardTypes is { Count: > 0 } types)
            currencyTypes = types[Rng.Range(0, types.Count)];
        if (countDown)
            countDown!.SubscribeCountDownFinished(_onCountDown ??= HandleValues);
        IAPShop.onFirstRewardGained += _onFirstReward ??= ShowRewardedMark;
        CurrencyManager.onCurrencyChanged += _onWallet ??= OnWalletChanged;
        HandleValues();
    }

    protected override void OnDisable()
    {
        if (!_isReallyEnabled)
            return;
        _isReallyEnabled = false;
        if (countDown)
        {
            countDown!.UnSubscribeCountDownFinished(_onCountDown!);
            countDown.StopCounter();
        }
        IAPShop.onFirstRewardGained -= _onFirstReward;
        CurrencyManager.onCurrencyChanged -= _onWallet;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // On resume OnEnable calls HandleValues, which works out the remaining seconds from the
        // clock again, so time spent in the background counts towards the cool-down.
        if (paused)
            OnDisable();
        else if (isActiveAndEnabled)
            OnEnable();
    }

    /// <summary>What the gift is worth now: the rewarded currency offer's value, rounded up to tens or truncated.</summary>
    public int Value
    {
        get
        {
            // Without a controller the value is 0. When round is off the fraction is dropped, so
            // 47.9 becomes 47.
            float value = RewardedCurrencyController.Instance is { } rewarded ? rewarded.GetCurrentValue(currencyTypes) : 0f;
            return round ? KorvathExtensions.RoundUpToNearestTen(value) : (int)value;
        }
    }

    public override void HandleValues()
    {
        bool available = IsAvailable;
        if (icon && GameUIManager.Instance is { } ui && (ui.GetRewardedCurrencySprite(currencyTypes) ?? ui.GetCurrencySprite(currencyTypes)) is { } sprite)
            icon!.sprite = sprite;
        SetText(valueText, Value.ToKiloFormat());
        for (int i = 0; i < colorEnablers.Count; i++)
            colorEnablers[i]?.SetEnableColor(available);
        if (rewardedGo)
            rewardedGo!.SetActive(IAPShop.IsFirstFreeRewardClaimed);

        if (!available)
        {
            if (countDown)
            {
                // Rounded up so the countdown does not finish before the gift is available: with
                // 59.2 s left it starts from 60. Ending early would find IsAvailable still false
                // and only start another count.
                int seconds = (int)Math.Ceiling((_nextAvailableTime - Clock.UtcNow).TotalSeconds);
                countDown!.gameObject.SetActive(true);
                // HandleValues can run while a count is in progress, so the old one is stopped
                // before the new one starts.
                countDown.StopCounter();
                countDown.SetCountDownText(seconds);
                countDown.StartCounter(seconds);
            }
            return;
        }
        if (countDown)
            countDown!.gameObject.SetActive(false);
        // The claim text covers both the first free gift and the case where the pass cannot be
        // paid, in which a click leads to an advertisement.
        if (!IAPShop.IsFirstFreeRewardClaimed || !CanPayPass())
        {
            if (costButton)
                costButton!.SetText(ClaimText);
            else
                SetText(costText, ClaimText);
        }
        else if (costButton && ShopRemote.Iap.freeRewardPassCurrencyGroup is { } pass)
        {
            costButton!.InitCurrencyGroup(pass, null);
        }
    }

    public override void OnButtonClicked()
    {
        if (!IsAvailable)
        {
            System.Numerics.Vector3? at = icon ? icon!.transform.position : null;
            GameUIManager.UITextFeedBacker?.ShowFeedback(UnavailableText, at, IAP.IAPManager.ToastFontSize);
            return;
        }
        if (!IAPShop.IsFirstFreeRewardClaimed)
        {
            AnalyticsManager.Instance?.SendFreeRewardEvent(currencyTypes, true, null);
            Claim();
            // The shop sets its claimed flag in this call, so HandleValues has to come after it to
            // draw the tile in its new state.
            IAP.IAPManager.Shop?.OnFirstFreeRewardClaimed();
            HandleValues();
            return;
        }
        // The advertisement is the fallback for a missing pass, a price of 0 or less, too small a
        // balance or a spend that fails.
        if (CanPayPass() && ShopRemote.Iap.freeRewardPassCurrencyGroup is { } pass && CurrencyManager.SpendCurrency(pass))
        {
            AnalyticsManager.Instance?.SendFreeRewardEvent(currencyTypes, false, pass.currencyType);
            Gain();
        }
        else
        {
            AdsManager.ShowRewardedAd(earned =>
            {
                // The advertisement may end after the tile is destroyed; then, or when no reward
                // was earned, nothing is granted and no cool-down starts.
                if (!earned || !this)
                    return;
                AnalyticsManager.Instance?.SendFreeRewardEvent(currencyTypes, false, null);
                Gain();
            });
        }
        base.OnButtonClicked();
    }

    private static bool CanPayPass() =>
        ShopRemote.Iap.freeRewardPassCurrencyGroup is { } pass && pass.value > 0f && CurrencyManager.HasCurrency(pass);

    private void Gain()
    {
        for (int i = 0; i < colorEnablers.Count; i++)
            colorEnablers[i]?.SetEnableColor(false);
        // A negative remote cool-down counts as 0; a value of 30 at 12:00 UTC gives 12:30. The end
        // time is saved before Claim sends the currency, so the cool-down is already stored if the
        // game closes during the flight.
        _nextAvailableTime = Clock.UtcNow.AddMinutes(Math.Max(0, ShopRemote.Iap.shopFreeRewardCoolDown));
        Preferences.SetString(PreferenceKey, _nextAvailableTime.Ticks.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
        Claim();
        HandleValues();
    }

    private void Claim() =>
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(currencyTypes, Value), IconScreenPosition(), IconScale, CloseTopUpUnlessShopOpen);

    private void ShowRewardedMark()
    {
        // Switches the mark on directly, because the shop raises this event before it sets its
        // claimed flag and HandleValues would still read false.
        if (rewardedGo)
            rewardedGo!.SetActive(true);
    }

    private void OnWalletChanged(CurrencyTypes type, float total, bool gained)
    {
        // During a cool-down the tile shows no pass price, so a wallet change needs no redraw,
        // which would also restart the countdown.
        if (IsAvailable)
            HandleValues();
    }
}
