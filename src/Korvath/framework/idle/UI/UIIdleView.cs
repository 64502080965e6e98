using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace OlvoStudio.ArcadeIdleSystem.UI;

/// <summary>What a view draws: the item sold, its price, how far it has come and whether it can be bought.</summary>
[Serializable]
public class IdleViewItem<TItem>
    where TItem : IdleItem
{
    public TItem? idleItem;
    public string title = "";
    public int Level;
    public int TotalCount;
    public int Price;
    public float Progress;
    public bool CanBuy;
    public bool IsMax;
    public bool IsAvailable = true;
    public CostType CostType;
}

/// <summary>A view record of one upgrade kind of an item.</summary>
[Serializable]
public class UpgradeViewItem<TItem, TUpgradeType> : IdleViewItem<TItem>
    where TItem : IdleItem
    where TUpgradeType : struct, Enum
{
    public TUpgradeType upgradeType;
}

/// <summary>
/// A screen view that sells one thing (a hire, a level): it loads a display record from the saved records when
/// enabled and on every money change, draws it, and turns its buy button (money) and reward button (free) into
/// purchases. Every widget is optional; the texts last drawn are kept for a view without them.
/// </summary>
public abstract class UIIdleView<TItem, TViewItem> : Behaviour
    where TItem : IdleItem
    where TViewItem : IdleViewItem<TItem>, new()
{
    public const float ProgressDuration = 0.25f;
    public const string NoItemMessage = "Idle item must be selected.";

    public Image? progressImage;
    public Image? unavailableImage;
    public Text? titleText;
    public Text? descriptionText;
    public Text? badgeText;
    public Text? priceText;
    public AnimatedButton? rewardButton;
    public AnimatedButton? buyButton;
    public GameObject? activityIndicator;

    /// <summary>What this view sells, set in the scene.</summary>
    public TViewItem item = new();
    public string analyticKey = "";
    public string skippedAnalyticKey = "";

    /// <summary>The display record made by <see cref="LoadData"/>; none while the item has no record.</summary>
    public TViewItem? ViewItem { get; protected set; }

    public EngineEvent<UIIdleView<TItem, TViewItem>> onRewardComplete = new();
    public EngineEvent<UIIdleView<TItem, TViewItem>> onBuyComplete = new();

    public string PriceLabel { get; private set; } = "";
    public string BadgeLabel { get; private set; } = "";
    public string TitleLabel { get; private set; } = "";
    public bool BuyActive { get; private set; }
    public bool RewardActive { get; private set; }
    public float ProgressShown { get; private set; }

    public abstract void LoadData();

    public abstract void OnRewardCompleted(bool success);

    public abstract void OnBuyCompleted(bool success);

    public abstract void SendEvent(bool success, CostType costType);

    protected override void OnEnable() => Reload();

    protected override void OnDisable()
    {
    }

    /// <exception cref="ArgumentException">The view has no item to sell.</exception>
    public virtual void Reload()
    {
        if (item.idleItem == null)
            throw new ArgumentException(NoItemMessage);
        LoadData();
        RefreshUI();
    }

    public virtual void RefreshUI()
    {
        if (ViewItem is not { } view)
            return;
        unavailableImage?.gameObject.SetActive(!view.IsAvailable);
        PriceLabel = view.IsMax ? "MAX" : string.Format(CultureInfo.InvariantCulture, "${0}", view.Price);
        if (priceText != null)
            priceText.text = PriceLabel;
        BadgeLabel = view.TotalCount.ToString(CultureInfo.InvariantCulture);
        if (badgeText != null)
            badgeText.text = BadgeLabel;
        ProgressShown = view.Progress;
        if (progressImage != null)
        {
            Image image = progressImage;
            Tween.To(() => image.fillAmount, v => image.fillAmount = v, view.Progress, ProgressDuration).SetLink(gameObject);
        }
        BuyActive = !view.IsMax && view.CanBuy;
        if (buyButton != null)
            buyButton.Enabled = BuyActive;
        if (!string.IsNullOrEmpty(view.title))
        {
            TitleLabel = view.title;
            if (titleText != null)
                titleText.text = view.title;
        }
        RewardActive = !view.IsMax;
        if (rewardButton != null)
            rewardButton.Enabled = RewardActive;
        HandleActivityIndicator(false);
    }

    /// <summary>The indicator shows while a reward is loading; the reward button's content shows otherwise.</summary>
    public void HandleActivityIndicator(bool show)
    {
        activityIndicator?.SetActive(show);
        rewardButton?.ShowContent(!show);
    }

    /// <summary>The reward is granted at once: no advertisement stands before it.</summary>
    public void RewardButtonClick()
    {
        // The button's flag blocks no press: a view at its maximum sells nothing, free or not.
        if (ViewItem is not { IsMax: false })
            return;
        if (rewardButton != null)
            rewardButton.Enabled = true;
        FeedbackManager.Instance?.GenerateHaptic(HapticType.Success);
        OnRewardCompleted(true);
        Reload();
        onRewardComplete.Invoke(this);
        SendEvent(true, CostType.Rewarded);
    }

    public void BuyButtonClick()
    {
        if (ViewItem is { CanBuy: true, IsMax: false })
        {
            FeedbackManager.Instance?.GenerateHaptic(HapticType.Success);
            OnBuyCompleted(true);
            Reload();
            onBuyComplete.Invoke(this);
            SendEvent(true, CostType.Currency);
        }
        else
        {
            OnBuyCompleted(false);
            SendEvent(false, CostType.Currency);
        }
    }

    public void OnCurrencyChange(object? payload)
    {
        if (payload is Currency)
            Reload();
    }

    public void OnIdleItemBuy(object? payload)
    {
        if (payload is IdleItem bought && item.idleItem != null && bought.id == item.idleItem.id)
            Reload();
    }

    public void OnRewardAdsReady() => Reload();
}

/// <summary>A view that sells one level of one upgrade kind.</summary>
public abstract class UIUpgradeView<TItem, TUpgradeType> : UIIdleView<TItem, UpgradeViewItem<TItem, TUpgradeType>>
    where TItem : IdleItem
    where TUpgradeType : struct, Enum
{
    public IdleLevelUpgrade? upgradeData;

    /// <summary>The display record of an upgrade list: its next slot's price, its level out of its slots.</summary>
    protected UpgradeViewItem<TItem, TUpgradeType> ViewOf(IdleLevelUpgrade upgrade, bool available)
    {
        IdleUpgradeSlot? next = upgrade.NextUpgradeSlot;
        int price = next?.cost.amount ?? 0;
        int slots = upgrade.list.Count;
        return new UpgradeViewItem<TItem, TUpgradeType>
        {
            IsAvailable = available,
            Price = price,
            Level = upgrade.level,
            TotalCount = slots,
            Progress = slots == 0 ? 0f : Math.Clamp((float)upgrade.level / slots, 0f, 1f),
            upgradeType = item.upgradeType,
            idleItem = item.idleItem,
            CanBuy = next is not null && Configs.IdleInventory.CanBuy(price),
            CostType = next?.cost.costType ?? CostType.Currency,
            IsMax = upgrade.IsMaxLevel,
        };
    }
}
