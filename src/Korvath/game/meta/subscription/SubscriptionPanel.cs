using System.Globalization;
using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.Subscription;

/// <summary>
/// The subscription store screen (the paywall): weekly or monthly, what a subscriber gets, and the subscribe
/// button. A successful subscription grants the rubies at once, closes the screen and opens the daily reward
/// popup a moment later.
/// </summary>
public class SubscriptionPanel : UIPanel
{
    public const string WeeklyText = "WEEKLY";
    public const string MonthlyText = "MONTHLY";
    public const float DailyPopupDelay = 1.5f;

    public AnimatedButton? weeklyButton;
    public AnimatedButton? monthlyButton;
    public AnimatedButton? subscribeButton;
    public Text? rubyCountText;
    public List<CurrencyUIGroup> repeatableRewardCurrencyGroups = [];
    public string privacyPolicyUrl = "https://korvath.example/privacy";
    public string termsOfServiceUrl = "https://korvath.example/terms";
    /// <summary>The daily reward popup opened after a subscription; the purchase manager's when unset.</summary>
    public SubscriptionDailyRewardPopUp? dailyRewardPopUp;

    private bool _isWeeklySelected = true;
    private string _currentPlacementId = SubscriptionPlacements.Button;

    public string CurrentPlacementId => _currentPlacementId;

    public bool IsWeeklySelected => _isWeeklySelected;

    private static SubscriptionRemoteSettings Remote => ShopRemote.Config.subscriptionRemoteSettings;

    /// <summary>Remembers where the screen was asked for and opens it (an open screen only remembers).</summary>
    public void OpenWithPlacementId(string placementId)
    {
        _currentPlacementId = placementId;
        Open();
    }

    public override void Open()
    {
        if (isOpened)
            return;
        Fill();
        AdsManager.HideBannerAd();
        GameUIManager.Instance?.SetActiveUiCamObjects(true, UICamObjectType.SubscriptionPanel);
        base.Open();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        IAPManager.ShowPaywall(_currentPlacementId);
    }

    public override void Close()
    {
        if (!isOpened)
            return;
        AdsManager.ShowBannerAd();
        base.Close();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        GameUIManager.Instance?.SetActiveUiCamObjects(false, UICamObjectType.SubscriptionPanel);
    }

    public void OpenPrivacy() => Application.OpenURL(privacyPolicyUrl);

    public void OpenTerms() => Application.OpenURL(termsOfServiceUrl);

    public void OnWeeklyButtonClicked() => Select(weekly: true);

    public void OnMonthlyButtonClicked() => Select(weekly: false);

    public void OnSubscriptionButtonClicked() =>
        IAPManager.Purchase(_isWeeklySelected ? ProductTypes.WeeklyContent : ProductTypes.MonthlyContent, OnPurchased, true);

    private void OnPurchased(bool success)
    {
        if (!success)
            return;
        CurrencyManager.EarnCurrency(CurrencyTypes.Ruby, Remote.subscriptionRewards.rubyCount);
        Close();
        Tween.DelayedCall(DailyPopupDelay, () =>
        {
            SubscriptionDailyRewardPopUp? popup = dailyRewardPopUp ?? IAPManager.SubscriptionDailyRewardPopUp;
            if (popup != null)
                popup.Open();
        }, unscaled: true);
    }

    private void Fill()
    {
        SubscriptionRemoteSettings remote = Remote;
        SetPeriodText(weeklyButton, WeeklyText, ProductTypes.WeeklyContent, remote.hasPriceInfo);
        SetPeriodText(monthlyButton, MonthlyText, ProductTypes.MonthlyContent, remote.hasPriceInfo);
        Select(weekly: true);
        if (rubyCountText != null)
            rubyCountText.text = remote.subscriptionRewards.rubyCount.ToString(CultureInfo.InvariantCulture);
        SubscriptionDailyRewardPopUp.ShowRewards(repeatableRewardCurrencyGroups, remote.subscriptionRewards.repeatableRewards);
    }

    /// <summary>"WEEKLY", or "WEEKLY" with the store price under it when prices are shown.</summary>
    public static string PeriodText(string period, ProductTypes product, bool hasPriceInfo) =>
        hasPriceInfo
            ? period + "\n<size=35><color=yellow>" + (IAPManager.GetProduct(product)?.PriceString ?? "") + "</size></color>"
            : period;

    private static void SetPeriodText(AnimatedButton? button, string period, ProductTypes product, bool hasPriceInfo)
    {
        if (button != null)
            button.SetText(PeriodText(period, product, hasPriceInfo));
    }

    // The selected period's button is disabled: its disabled look marks the choice.
    private void Select(bool weekly)
    {
        _isWeeklySelected = weekly;
        weeklyButton?.SetButton(!weekly);
        monthlyButton?.SetButton(weekly);
    }
}
