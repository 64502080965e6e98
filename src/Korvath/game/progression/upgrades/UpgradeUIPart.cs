/*
 * Drives one stat's row in the upgrade shop, from display to purchase. Init is the single refresh
 * path: it reads level, values and next cost through GetUpgradeValues, then updates the button,
 * the value text and the shop's building indicator. It runs when the row opens and on wallet
 * changes while the row is enabled. OnClick reads the data again rather than relying on what is
 * displayed, then either buys the level or opens the top-up.
 */
using _Game.Scripts.Scripts_Korvath.IAPShop;
using System.Globalization;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.Upgrades;

/// <summary>
/// One row of the upgrade shop: the stat's current value and the next one, and the price of the next level.
/// The row reads the upgrade data, follows the wallet while enabled, and buys the next level.
/// </summary>
public class UpgradeUIPart : Exchange.MoveXUiPart
{
    public const string MaxText = "MAX";

    public UpgradeTypes currentType;
    public CostButton? costButton;
    public Text? valueText;
    public Text? levelText;
    public RectTransform? rebuildLayout;

    /// <summary>The shop's spotlight: while it is on a short wallet does nothing.</summary>
    public UISpotLighter? spotLighter;

    private Action<CurrencyTypes, float, bool>? _onCurrencyChanged;

    public bool IsMaxReached { get; private set; }

    /// <summary>
    /// The delegate is kept in a field so that OnDisable removes the same one; a disabled row
    /// misses wallet changes and catches up through Init in Open.
    /// </summary>
    protected override void OnEnable() => CurrencyManager.onCurrencyChanged += _onCurrencyChanged ??= OnCurrencyChanged;

    protected override void OnDisable()
    {
        if (_onCurrencyChanged is not null)
            CurrencyManager.onCurrencyChanged -= _onCurrencyChanged;
    }

    /// <summary>
    /// The arguments are ignored: a change in whichever currency refreshes the whole row.
    /// </summary>
    public void OnCurrencyChanged(CurrencyTypes type, float value, bool flag) => Init();

    public override void Open()
    {
        Init();
        base.Open();
    }

    private static UpgradeableData? PlayerUpgrades => DataManager.PlayerData as UpgradeableData;

    /// <summary>The current level; the current value, whether the last level is reached and the next level's entry.</summary>
    public int GetUpgradeValues(out float currentValue, out bool maxReached, out CostValueContainer? next)
    {
        // Level counts bought upgrades, so the current value sits at groups[level - 1] and the
        // next entry at groups[level]. With three groups, level 2 gives groups[1] as current and
        // groups[2] as next; level 0 falls back to the stat's first value.
        int level = DataManager.GetCurrentLevelOfPlayerUpgrade(currentType);
        List<CostValueContainer> groups = PlayerUpgrades is { } data && data.TryGetContainer(currentType, out UpgradeContainer container) ? container.groups : [];
        currentValue = level > 0 && level - 1 < groups.Count ? groups[level - 1].value : DataManager.GetFirstValueOfPlayerUpgrade(currentType);
        maxReached = level >= groups.Count;
        // At the last level next is groups[0], not a further upgrade, so callers must check
        // maxReached first. Without groups, level 0 already counts as the maximum and next is
        // null.
        next = maxReached ? (groups.Count > 0 ? groups[0] : null) : groups[level];
        return level;
    }

    public void Init()
    {
        GetUpgradeValues(out float current, out bool max, out CostValueContainer? next);
        IsMaxReached = max;
        HandleBuyButton(next?.costGroup, max);
        HandleValueText(current, next, max);
        if (_Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController.BuildingIndicatorController.Instance is { } indicators && indicators && indicators.upgradeShopHandler is { } handler && handler)
        {
            // The enum name is the indicator's key, so adding, updating and removing all address
            // the same target.
            string key = currentType.ToString();
            if (max)
                handler.RemoveTarget(key);
            else
                handler.AddOrUpdateTarget(key, next?.costGroup);
        }
    }

    public void HandleBuyButton(CostGroup? cost, bool max)
    {
        if (!costButton)
            return;
        if (cost is not null)
            costButton!.InitCurrencyGroups(cost.mainCurrencyGroup, cost.multipleCurrencyGroup, null);
        costButton!.SetButton(!max);
        // Comes after InitCurrencyGroups, which at the last level receives the cost of groups[0],
        // so the label set last is MAX and the extra prices are hidden.
        if (max)
        {
            costButton.SetText(MaxText);
            if (costButton.tmpText)
                costButton.tmpText!.color = Color.white;
            for (int i = 0; i < costButton.multipleCurrencyTexts.Count; i++)
                if (costButton.multipleCurrencyTexts[i] is { } extra && extra)
                    extra.gameObject.SetActive(false);
        }
        if (rebuildLayout)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rebuildLayout!);
    }

    public void HandleValueText(float current, CostValueContainer? next, bool max)
    {
        if (!valueText)
            return;
        // Invariant culture keeps the decimal point in every locale: 1.5 going to 2 reads "1.5
        // >>>  2", with the 2 in green; at the maximum only the current value is shown.
        string text = current.ToString(CultureInfo.InvariantCulture);
        if (!max && next is not null)
            text += "  >>>  <color=green>" + next.value.ToString(CultureInfo.InvariantCulture) + "</color>";
        valueText!.text = text;
    }

    /// <summary>The buy button: the next level when the wallet holds its whole price, else the top-up for what is missing.</summary>
    public void OnClick()
    {
        // IsMaxReached dates from the last Init, so this is only a quick exit; the maximum is
        // checked again on fresh data below.
        if (IsMaxReached || (costButton && !costButton!.Enabled))
            return;
        SoundManager.Instance?.PlaySound(SoundType.UpgradeShopClick);
        int level = GetUpgradeValues(out _, out bool max, out CostValueContainer? next);
        if (max || next is null || PlayerUpgrades is not { } data)
            return;
        CostGroup cost = next.costGroup;
        if (CurrencyManager.HasCurrency(cost))
        {
            // The level is raised before the price is spent, so a refresh triggered by the
            // spending reads the new level.
            DataManager.Instance?.UpgradeData(DataManager.PlayerKey, currentType, data);
            CurrencyManager.SpendCurrency(cost);
            string costName = cost.mainCurrencyGroup.value == 0f ? "free" : EventHelper.CurrencyTypeToEventString(cost.mainCurrencyGroup.currencyType) ?? "free";
            // level was read before the purchase, so level + 1 is the level just bought: the first
            // purchase reports 1.
            AnalyticsManager.SendCharacterUpgradeEvent(EventHelper.UpgradeTypeToEventString(currentType) ?? currentType.ToString(), level + 1, costName);
            return;
        }
        if (spotLighter && spotLighter!.isOpened)
            return;
        // The whole price is known to be short here. If the main currency is covered, the shortage
        // lies among the extra ones and the first of those is offered; otherwise the main currency
        // is.
        CurrencyTypes missing = CurrencyManager.HasCurrency(cost.mainCurrencyGroup) && cost.multipleCurrencyGroup is { Count: > 0 } more
            ? more[0].currencyType
            : cost.mainCurrencyGroup.currencyType;
        IAPManager.TopUp?.OpenTopUp(missing, null);
    }
}
