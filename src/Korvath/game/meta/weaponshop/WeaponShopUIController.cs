/*
 * Holds one record per weapon type and turns clicks, store results and carousel moves into changes
 * of those records. Start loads the records and hooks the panel and the snapper; opening the panel
 * runs OnOpen, which selects the equipped weapon's card. That selection, currentWeaponUIPart, is
 * what the price buttons, the store callbacks and OnClose act on. A click goes to the store, the
 * paywall or Pay, and a payment that succeeds ends in Success, which buys or upgrades, reports and
 * saves. Closing raises OnWeaponChanged for an owned selection, then clears it.
 */
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using Korvath.Engine.Persistence;
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.UI.WardrobeSystem;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using OlvoStudio.Managers;
using OlvoStudio.SaveFiles;
using OlvoStudio.Utilities;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>
/// The ranged weapon shop: which weapons the player owns and at which level (saved whole under "Weapons"),
/// the prices of buying and upgrading, the level gate, store and subscription weapons, the advertisement
/// price, the shop building's affordability icon, and the equip request when the screen closes. It also
/// drives the screen: cards, price buttons and the carousel.
/// </summary>
public class WeaponShopUIController : Behaviour, ISaveData
{
    public const string HigherLevelRequired = "HIGHER LEVEL REQUIRED";
    public const string NotEnoughCurrency = "NOT ENOUGH CURRENCY";
    public const string BuyPrefix = "BUY";
    public const string SubscribeText = "Subscribe";
    public const string ComingSoonText = "Coming Soon";
    public const float ToastFontSize = 55f;
    public const int SpecialWeaponLevel = 15;

    public WeaponUIPart? currentWeaponUIPart;
    public List<WeaponUIPart> weaponUIs = [];
    public CostButton? buyButton;
    public CostButton? buyButton2;
    public ScrollSnapper? scrollSnapper;
    public UIPanel? uiPanel;

    /// <summary>A shop closed on an owned weapon: the player's weapon changer equips it.</summary>
    public static event Action<WeaponTypes>? OnWeaponChanged;

    /// <summary>
    /// Replaced as a whole by LoadData, which drops null entries, so readers use a found record
    /// without a null check.
    /// </summary>
    protected Dictionary<WeaponTypes, WeaponSaveData> _weaponDatas = [];
    /// <summary>
    /// The card opened while a drag passes over it, before a release selects it; null means the
    /// open card is currentWeaponUIPart.
    /// </summary>
    private WeaponUIPart? _lastScaledWeaponUi;
    /// <summary>
    /// Set when a button here starts a store purchase and cleared when its result is handled; a
    /// result that arrives while it is false is not reported as this shop's.
    /// </summary>
    private bool _sendIAPEvent;
    private bool _loaded;
    /// <summary>
    /// The handlers are created at the first subscription and kept for the matching removal; before
    /// that, removing null changes nothing.
    /// </summary>
    private Action? _onLevelUp;
    private Action<CurrencyTypes, float, bool>? _onCurrencyChanged;
    private Action<IAPProduct>? _onPurchaseSuccess;
    private Action<IAPProduct?>? _onPurchaseFailed;
    private Action<int>? _onSnapChanged;
    private Action<int>? _onSnapScrolled;

    /// <summary>
    /// The ranged and the melee shop raise this one static event, so clearing it drops the
    /// listeners of both.
    /// </summary>
    [StaticReset]
    private static void ResetStatics() => OnWeaponChanged = null;

    public IReadOnlyDictionary<WeaponTypes, WeaponSaveData> WeaponDatas => _weaponDatas;

    public virtual string DataKey => "Weapons";

    public static string FileOf(string dataKey) => SaveFolder.AppendFilePath(dataKey);

    protected virtual bool IsMelee => false;

    protected override void Start()
    {
        LoadData();
        SubscribeMethods();
    }

    /// <summary>
    /// A new player level can open a weapon's level gate, so the building's icon is worked out
    /// again.
    /// </summary>
    protected override void OnEnable() => XpManager.OnLevelUpgraded += _onLevelUp ??= InitIndicator;

    protected override void OnDisable() => XpManager.OnLevelUpgraded -= _onLevelUp;

    protected override void OnDestroy() => UnSubscribeMethods();

    /// <summary>Opens the shop's screen (the shop building's zone calls this).</summary>
    public void Open()
    {
        // Covers an opening that comes before Start, so the cards have their records when the
        // panel shows.
        if (!_loaded)
            LoadData();
        if (uiPanel != null)
            uiPanel.Open();
    }

    public void Close()
    {
        if (uiPanel != null)
            uiPanel.Close();
    }

    // ---- save ----

    public virtual void SaveData()
    {
        try
        {
            EngineSaves.Save(DataKey, _weaponDatas, FileOf(DataKey));
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(GetType().Name + ": could not save the weapons: " + e.Message, this);
        }
    }

    public virtual void LoadData()
    {
        // Set before reading, so Open does not repeat a read that failed.
        _loaded = true;
        Dictionary<WeaponTypes, WeaponSaveData>? loaded = null;
        string file = FileOf(DataKey);
        try
        {
            if (EngineSaves.KeyExists(DataKey, file))
                loaded = EngineSaves.Load<Dictionary<WeaponTypes, WeaponSaveData>?>(DataKey, file, defaultValue: null);
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            // The unreadable file stays on disk; the shop starts from the starter weapon.
            Log.Warning(GetType().Name + ": could not read the weapons (" + e.Message + "); starting from the defaults.", this);
        }
        _weaponDatas = [];
        if (loaded is not null)
        {
            foreach (KeyValuePair<WeaponTypes, WeaponSaveData> entry in loaded)
            {
                if (entry.Value is not null)
                    _weaponDatas[entry.Key] = entry.Value;
            }
        }
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] is not { } card || !card)
                continue;
            card.FetchOnce();
            // A card whose weapon the save does not know gets a blank record, unowned at level 0,
            // so later lookups find one.
            if (card.weaponData is not null && !_weaponDatas.ContainsKey(card.WeaponType))
                _weaponDatas[card.WeaponType] = new WeaponSaveData();
        }
        // Own changes memory alone, so the SaveData below is what stores the starter weapon. These
        // steps come before the loops that hand out levels and records, which would otherwise pass
        // on values from before the changes.
        PreBuy();
        MakeMaxUpgrades();
        SaveData();
        if (DataManager.Instance is { } data)
        {
            // Repeats the saved levels to DataManager, for owned and unowned weapons alike; a
            // weapon without a key is passed over.
            foreach (KeyValuePair<WeaponTypes, WeaponSaveData> entry in _weaponDatas)
            {
                if (WeaponKinds.GetWeaponKey(entry.Key) is { } key)
                    data.UpgradeWeapon(key, entry.Value.level);
            }
        }
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] is { } card && card && TryGetRecord(card, out WeaponSaveData? record))
                card.Init(record);
        }
        InitIndicator();
    }

    /// <summary>
    /// On false the record is null despite its declared type, so the result must be tested first. A
    /// card without weaponData counts as having no record.
    /// </summary>
    public bool TryGetRecord(WeaponUIPart card, out WeaponSaveData record)
    {
        if (card.weaponData is not null && _weaponDatas.TryGetValue(card.WeaponType, out WeaponSaveData? found))
        {
            record = found;
            return true;
        }
        record = null!;
        return false;
    }

    /// <summary>
    /// Changes ownership and leaves the level alone. A missing record is logged, not created,
    /// unlike in Own.
    /// </summary>
    public void BuyWeapon(WeaponTypes type)
    {
        if (!_weaponDatas.TryGetValue(type, out WeaponSaveData? record))
        {
            Log.Warning(GetType().Name + ": no record of " + type + " to buy.", this);
            return;
        }
        record.hasBought = true;
        SaveData();
    }

    /// <summary>
    /// The level survives, so a weapon bought again goes on from its earlier upgrades.
    /// </summary>
    public void RemoveWeapon(WeaponTypes type)
    {
        if (!_weaponDatas.TryGetValue(type, out WeaponSaveData? record))
            return;
        record.hasBought = false;
        SaveData();
    }

    /// <summary>
    /// Runs on each load, so the starter weapon is owned even when the save is empty or could not
    /// be read.
    /// </summary>
    public virtual void PreBuy() => Own(WeaponTypes.Pistol);

    public virtual void MakeMaxUpgrades()
    {
        MakeMaxUpgrade(WeaponTypes.SpecialWeapon1);
        MakeMaxUpgrade(WeaponTypes.SpecialWeapon2);
    }

    /// <summary>
    /// Sets the level without granting ownership: the weapon must still be bought, but then starts
    /// at 15.
    /// </summary>
    public virtual void MakeMaxUpgrade(WeaponTypes type)
    {
        if (!_weaponDatas.TryGetValue(type, out WeaponSaveData? record))
            _weaponDatas[type] = record = new WeaponSaveData();
        record.level = SpecialWeaponLevel;
        SaveData();
    }

    protected void Own(WeaponTypes type)
    {
        if (!_weaponDatas.TryGetValue(type, out WeaponSaveData? record))
            _weaponDatas[type] = record = new WeaponSaveData();
        record.hasBought = true;
    }

    // ---- rules ----

    public int LevelOf(WeaponUIPart card) => TryGetRecord(card, out WeaponSaveData record) ? record.level : 0;

    public bool IsOwned(WeaponUIPart card) => TryGetRecord(card, out WeaponSaveData record) && record.hasBought;

    /// <summary>
    /// The level counts bought upgrades, so the cap is the number of prices: with 3 prices, level 3
    /// is the maximum. An unowned weapon is not at its maximum whatever its level, which keeps its
    /// purchase open.
    /// </summary>
    public bool IsMaxLevel(WeaponUIPart card) =>
        card.weaponData is not null && TryGetRecord(card, out WeaponSaveData record) && record.hasBought
        && record.level >= card.weaponData.upgradeCostContainers.Count;

    /// <summary>
    /// Weighs the player's level, not money, against the weapon's requirement; reaching it exactly
    /// is enough.
    /// </summary>
    public bool CanAffordLevel(WeaponUIPart card) =>
        card.weaponData is not null && XpManager.CurrentLevel >= card.weaponData.requiredLevelToUnlock;

    /// <summary>The purchase price when not owned, else the price of the next upgrade (null past the last).</summary>
    public CostGroup? CurrentPrice(WeaponUIPart card)
    {
        if (card.weaponData is not { } data)
            return null;
        if (!IsOwned(card))
            return data.costGroup;
        // The level is also the position of the next price: with 3 prices, level 2 reads entry 2,
        // and level 3 has none left and gives null.
        int level = LevelOf(card);
        return level >= 0 && level < data.upgradeCostContainers.Count ? data.upgradeCostContainers[level] : null;
    }

    public virtual bool CanChangeWeapon() => currentWeaponUIPart != null && IsOwned(currentWeaponUIPart);

    // ---- price buttons ----

    public void OnButtonClick()
    {
        if (currentWeaponUIPart is not { } card || SpecialWeaponClick(card))
            return;
        if (CurrentPrice(card)?.mainCurrencyGroup is { } group)
            Pay(card, group);
    }

    public void OnSecondButtonClick()
    {
        if (currentWeaponUIPart is not { } card || SpecialWeaponClick(card))
            return;
        // The second button charges the first of the alternative prices; without one the click
        // does nothing.
        if (CurrentPrice(card)?.multipleCurrencyGroup is { Count: > 0 } more && more[0] is { } group)
            Pay(card, group);
    }

    // Store weapons are bought through the store while it can sell; the subscription weapon opens the paywall.
    private bool SpecialWeaponClick(WeaponUIPart card)
    {
        WeaponTypes type = card.WeaponType;
        // When the store cannot sell, a store weapon falls through to the check below and, if it
        // is no subscription weapon, to its ordinary price.
        if (WeaponKinds.GetProductType(type, out ProductTypes? product) && IAPManager.CanIAP())
        {
            // Set before the call, so a result delivered at once already finds it.
            _sendIAPEvent = true;
            IAPManager.Purchase(product!.Value, null, true);
            return true;
        }
        if (WeaponKinds.IsWeaponSubscription(type))
        {
            IAPManager.SubscriptionPanel?.OpenWithPlacementId(SubscriptionPlacements.WeaponShop);
            return true;
        }
        return false;
    }

    private void Pay(WeaponUIPart card, CurrencyGroup group)
    {
        // The level gate comes before money, so a player short of both sees the level message.
        if (!CanAffordLevel(card))
        {
            Toast(HigherLevelRequired);
            return;
        }
        TopUpPanel? topUp = IAPManager.TopUp;
        // A currency that can be topped up passes the balance check even when short; SpendCurrency
        // then fails and the top-up panel opens in place of a refusal.
        bool topUpAble = topUp != null && topUp.IsTopUpAble(group.currencyType);
        if (!topUpAble && !CurrencyManager.HasCurrency(group))
        {
            Toast(NotEnoughCurrency);
            return;
        }
        if (group.currencyType == CurrencyTypes.Rewarded)
        {
            // The callback can come later. BuyCurrentWeapon and SendEvent act on the selected
            // card, so the reward is given only if the shop still exists and the same card is
            // selected.
            AdsManager.ShowRewardedAd(ok =>
            {
                if (ok && this && ReferenceEquals(currentWeaponUIPart, card))
                    Success(card, group);
            });
            return;
        }
        if (CurrencyManager.SpendCurrency(group))
            Success(card, group);
        else if (topUpAble)
            topUp!.OpenTopUp(group.currencyType, null);
    }

    private void Success(WeaponUIPart card, CurrencyGroup group)
    {
        if (IsOwned(card))
            Upgrade(card);
        else
            BuyCurrentWeapon();
        // Sent after the change, so it carries the new level: an upgrade from 2 to 3 reports 3.
        SendEvent(group);
        AfterClick();
    }

    private void Upgrade(WeaponUIPart card)
    {
        WeaponData data = card.weaponData!;
        string key = data.key;
        if (DataManager.Instance is { } manager)
        {
            for (int i = 0; i < data.upgradeContainers.Count; i++)
                manager.UpgradeData(key, data.upgradeContainers[i].upgradeTypes, data);
        }
        // The record changes in memory here and AfterClick saves it. At the cap the level stays
        // put, so it does not run past the price list.
        if (!IsMaxLevel(card) && TryGetRecord(card, out WeaponSaveData record))
        {
            record.level++;
            // Breakable income is refreshed for melee weapons, with stats looked up after the
            // UpgradeData loop above.
            if (IsMelee && CurrencyManager.Instance is { } wallet && DataManager.Instance is { } stats
                && stats.upgradeStats.TryGetValue(key, out UpgradeStats? weaponStats))
                wallet.UpdateBreakableIncome(weaponStats);
            DataManager.Instance?.UpgradeWeapon(key, record.level);
        }
        UpdateStat(card);
    }

    private void BuyCurrentWeapon()
    {
        if (currentWeaponUIPart is not { } card)
            return;
        // Takes the equip mark off the whole row first, so the bought card ends up as the one
        // marked.
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] != null)
                weaponUIs[i].SetEquip(false);
        }
        card.SetEquip(true);
        card.HandleBuyState(true);
        // Ownership must be set before UpdateStat, which reads it to choose what the card shows.
        BuyWeapon(card.WeaponType);
        UpdateStat(card);
    }

    /// <summary>
    /// Redraws the buttons from the changed record, then saves; without that save an upgrade would
    /// be lost, since Upgrade does not write.
    /// </summary>
    private void AfterClick()
    {
        SoundManager.Instance?.PlaySound(SoundType.WeaponUpgrade);
        ChangeButton();
        SaveData();
    }

    public virtual void SendEvent(CurrencyGroup group)
    {
        if (currentWeaponUIPart is not { } card)
            return;
        // The rewarded currency is tested first, so an advertisement counts as rewarded even with
        // a value of 0; a zero price in another currency is free.
        string cost = group.currencyType == CurrencyTypes.Rewarded ? "rewarded"
            : group.value == 0f ? "free"
            : EventHelper.CurrencyTypeToEventString(group.currencyType) ?? "";
        AnalyticsManager.SendWeaponUpgradeEvent(EventHelper.WeaponTypeToEventString(card.WeaponType) ?? "", LevelOf(card), cost, IsMelee);
    }

    /// <summary>Refreshes a card's stats and progress; next values only while it can still be upgraded.</summary>
    public virtual void UpdateStat(WeaponUIPart card)
    {
        card.ChangeStats(!IsOwned(card) || IsMaxLevel(card));
        card.HandleProgression(LevelOf(card));
    }

    /// <summary>Shows the selected card's price on the buttons (or the store and subscription texts).</summary>
    public void ChangeButton()
    {
        if (currentWeaponUIPart is not { } card || card.weaponData is not { } data)
            return;
        // A finished weapon has no next price, so both buttons go and its entry leaves the
        // building's icon.
        if (IsMaxLevel(card))
        {
            Show(buyButton, false);
            Show(buyButton2, false);
            RemoveWeaponFromIndicator(data.key);
            return;
        }
        Show(buyButton, true);
        string? prefix = null;
        CostGroup? price;
        // Ownership is tested before the weapon's kind, so an owned store or subscription weapon
        // shows upgrade prices, while an unowned one gets its text and returns without touching
        // the icon.
        if (IsOwned(card))
        {
            price = CurrentPrice(card);
        }
        else if (WeaponKinds.GetProductType(card.WeaponType, out ProductTypes? product))
        {
            Show(buyButton2, false);
            PlainText(true, StoreCatalogue.GetProductCost(product!.Value));
            return;
        }
        else if (WeaponKinds.IsWeaponSubscription(card.WeaponType))
        {
            Show(buyButton2, false);
            bool ready = IAPManager.IsSubscriptionInit;
            PlainText(ready, ready ? SubscribeText : ComingSoonText);
            return;
        }
        else
        {
            price = data.costGroup;
            prefix = BuyPrefix;
        }
        if (price is null)
            return;
        if (buyButton != null)
        {
            buyButton.SetButton(true);
            if (buyButton.tmpText != null)
                buyButton.tmpText.color = Color.white;
            buyButton.InitCurrencyGroup(price.mainCurrencyGroup, prefix);
        }
        bool second = price.multipleCurrencyGroup is { Count: > 0 } more && more[0] is not null;
        Show(buyButton2, second);
        if (second && buyButton2 != null)
        {
            buyButton2.SetButton(true);
            buyButton2.InitCurrencyGroup(price.multipleCurrencyGroup![0], null);
        }
        // A weapon above the player's level is not offered to the icon, the same rule as in
        // InitIndicator.
        if (CanAffordLevel(card))
            UpdateIndicator(data.key, price);
    }

    private void PlainText(bool enabled, string text)
    {
        if (buyButton == null)
            return;
        buyButton.SetButton(enabled);
        if (buyButton.tmpText != null)
        {
            buyButton.tmpText.color = Color.white;
            buyButton.tmpText.text = text;
        }
    }

    /// <summary>
    /// Skips the call when the button is already in that state, which matters as ChangeButton runs
    /// on each currency change while the shop is open.
    /// </summary>
    private static void Show(CostButton? button, bool state)
    {
        if (button != null && button.gameObject.activeSelf != state)
            button.gameObject.SetActive(state);
    }

    // ---- the building's affordability icon ----

    protected virtual BuildingIndicatorHandler? IndicatorHandler => BuildingIndicatorController.Instance?.weaponShopHandler;

    /// <summary>
    /// Offers each card's next price to the icon, leaving out finished, store, subscription and
    /// level-locked weapons. A card left out keeps whatever entry it had.
    /// </summary>
    public void InitIndicator()
    {
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] is not { } card || !card || card.weaponData is not { } data)
                continue;
            WeaponTypes type = card.WeaponType;
            if (IsMaxLevel(card) || WeaponKinds.IsWeaponIAP(type) || WeaponKinds.IsWeaponSubscription(type) || !CanAffordLevel(card))
                continue;
            if (CurrentPrice(card) is { } price)
                UpdateIndicator(data.key, price);
        }
    }

    /// <summary>
    /// Each currency becomes its own target: a price in two goes under the key and the key plus
    /// "s". Both are removed first, because a new price without a second currency would leave the
    /// old entry behind. Rewarded prices are left out.
    /// </summary>
    public virtual void UpdateIndicator(string key, CostGroup price)
    {
        RemoveWeaponFromIndicator(key);
        if (IndicatorHandler is not { } handler)
            return;
        if (price.mainCurrencyGroup.currencyType != CurrencyTypes.Rewarded)
            handler.AddOrUpdateTarget(key, new CostGroup(price.mainCurrencyGroup));
        if (price.multipleCurrencyGroup is { Count: > 0 } more && more[0] is { } second && second.currencyType != CurrencyTypes.Rewarded)
            handler.AddOrUpdateTarget(key + "s", new CostGroup(second));
    }

    public virtual void RemoveWeaponFromIndicator(string key)
    {
        if (IndicatorHandler is not { } handler)
            return;
        handler.RemoveTarget(key);
        handler.RemoveTarget(key + "s");
    }

    // ---- screen ----

    public virtual void SubscribeMethods()
    {
        if (uiPanel != null)
        {
            uiPanel.onOpen += OnOpen;
            uiPanel.onClose += OnClose;
        }
        if (scrollSnapper != null)
        {
            // onScrolled tells of a chosen point and so selects its card, while
            // onClosestPointChange comes during a drag and moves the preview. Both handlers use
            // the index directly, so the order of weaponUIs must match the points' index values.
            scrollSnapper.onScrolled += _onSnapChanged ??= OnSnapChanged;
            scrollSnapper.onClosestPointChange += _onSnapScrolled ??= OnSnapScrolled;
        }
    }

    public virtual void UnSubscribeMethods()
    {
        if (uiPanel != null)
        {
            uiPanel.onOpen -= OnOpen;
            uiPanel.onClose -= OnClose;
        }
        if (scrollSnapper != null)
        {
            scrollSnapper.onScrolled -= _onSnapChanged;
            scrollSnapper.onClosestPointChange -= _onSnapScrolled;
        }
        // Also ends the currency and store subscriptions of a shop destroyed while open.
        Unfollow();
    }

    protected virtual WeaponTypes LastEquipped =>
        PersistManager.Instance is { } persist ? persist.LastEquippedWeapon : WeaponTypes.Pistol;

    public virtual void OnOpen()
    {
        // Followed from opening to closing, so currency changes and purchases do not reach a
        // closed shop.
        CurrencyManager.onCurrencyChanged += _onCurrencyChanged ??= OnCurrencyChanged;
        IAPManager.OnPurchaseSuccess += _onPurchaseSuccess ??= OnPurchaseSuccess;
        IAPManager.OnPurchaseFailed += _onPurchaseFailed ??= OnPurchaseFailed;
        scrollSnapper?.LockScroll(false);
        FireSound();
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] is { } card && card && TryGetRecord(card, out WeaponSaveData record))
                card.Init(record);
        }
        WeaponTypes equipped = LastEquipped;
        for (int i = 0; i < weaponUIs.Count; i++)
        {
            if (weaponUIs[i] is not { } card || !card)
                continue;
            card.ResetScale();
            if (card.WeaponType == equipped)
            {
                // InstantScroll raises no callback, so the selection is made by hand on the next
                // line.
                scrollSnapper?.InstantScroll(i);
                OnSnapChanged(i);
            }
            UpdateStat(card);
        }
        // Nothing equipped from this shop yet (an old save): the first card is selected.
        if (currentWeaponUIPart == null && weaponUIs.Count > 0)
            OnSnapChanged(0);
        ChangeButton();
    }

    public virtual void FireSound() => SoundManager.Instance?.PlaySound(SoundType.WeaponShop);

    public virtual void OnClose()
    {
        Unfollow();
        // Must read the selection before it is cleared below. Closing on an unowned weapon raises
        // nothing, so browsing alone requests no change of weapon.
        if (CanChangeWeapon())
            OnWeaponChanged?.Invoke(currentWeaponUIPart!.WeaponType);
        if (scrollSnapper != null)
        {
            scrollSnapper.LockScroll(true);
            scrollSnapper.StopAllCoroutines();
        }
        // Forgetting the selection lets the next OnOpen select the same card again, which
        // OnSnapChanged would otherwise ignore.
        currentWeaponUIPart = null;
        _lastScaledWeaponUi = null;
        FireTutorialProgress();
    }

    /// <summary>
    /// Checked at each closing; a starter weapon at a level other than 0 counts as upgraded.
    /// </summary>
    public virtual void FireTutorialProgress()
    {
        if (_weaponDatas.TryGetValue(WeaponTypes.Pistol, out WeaponSaveData? pistol) && pistol.level != 0)
            KorvathTutorial.Instance?.OnWeaponShopUpgradesDone();
    }

    /// <summary>
    /// Can run twice, at closing and at destruction; removing an absent handler does nothing.
    /// </summary>
    private void Unfollow()
    {
        CurrencyManager.onCurrencyChanged -= _onCurrencyChanged;
        IAPManager.OnPurchaseSuccess -= _onPurchaseSuccess;
        IAPManager.OnPurchaseFailed -= _onPurchaseFailed;
    }

    private void OnCurrencyChanged(CurrencyTypes type, float amount, bool increased) => ChangeButton();

    public void OnSnapChanged(int index)
    {
        if (index < 0 || index >= weaponUIs.Count || ReferenceEquals(weaponUIs[index], currentWeaponUIPart))
            return;
        WeaponUIPart? previous = currentWeaponUIPart;
        previous?.Close();
        WeaponUIPart card = weaponUIs[index];
        currentWeaponUIPart = card;
        card.Open();
        // An unowned card can be selected and priced without taking the equip mark.
        if (IsOwned(card))
        {
            previous?.SetEquip(false);
            card.SetEquip(true);
        }
        _lastScaledWeaponUi = null;
        ChangeButton();
    }

    public void OnSnapScrolled(int index)
    {
        if (index < 0 || index >= weaponUIs.Count)
            return;
        // Dragging from card 0 over 1 to 2 closes 0 and opens 1, then closes 1 and opens 2. The
        // selection stays 0, so the buttons keep its price until the release.
        WeaponUIPart? shrink = _lastScaledWeaponUi ?? currentWeaponUIPart;
        WeaponUIPart card = weaponUIs[index];
        if (ReferenceEquals(shrink, card))
            return;
        shrink?.Close();
        card.Open();
        _lastScaledWeaponUi = card;
    }

    private bool IsSelectedProduct(IAPProduct product)
    {
        if (currentWeaponUIPart is not { } card)
            return false;
        if (WeaponKinds.GetProductType(card.WeaponType, out ProductTypes? own))
            return own == IAPManager.GetProductType(product.Id);
        // A subscription weapon is matched by the kind of product, so whichever subscription was
        // bought counts.
        return WeaponKinds.IsWeaponSubscription(card.WeaponType) && product.Type == IAPProductType.Subscription;
    }

    private void OnPurchaseSuccess(IAPProduct product)
    {
        // A purchase that does not belong to the selected card must stop here, because
        // BuyCurrentWeapon grants whatever is selected.
        if (!IsSelectedProduct(product))
            return;
        if (_sendIAPEvent)
        {
            _sendIAPEvent = false;
            AnalyticsManager.Instance?.SendIapEvent(IAPManager.GetProductType(product.Id), BasicEventType.Buy, IAPEventFromTypes.Weapon_Shop);
        }
        // This route does not pass through Pay, so neither the level gate nor the currency balance
        // is checked.
        BuyCurrentWeapon();
        AfterClick();
    }

    private void OnPurchaseFailed(IAPProduct? product)
    {
        if (!_sendIAPEvent)
            return;
        _sendIAPEvent = false;
        // Without a product there is nothing to name in the event, so the flag is cleared and
        // nothing is sent.
        if (product is not null)
            AnalyticsManager.Instance?.SendIapEvent(IAPManager.GetProductType(product.Id), BasicEventType.Fail, IAPEventFromTypes.Weapon_Shop);
    }

    protected static void Toast(string text)
    {
        if (GameUIManager.UITextFeedBacker is { } toasts && toasts)
            toasts.ShowFeedback(text, null, ToastFontSize);
        else
            Log.Info("Toast: " + text);
    }
}
