/*
 * Shows one currency group on a side button and reports its fate to the currency controller.
 * OpenWithData stores the group before calling Open, because Open draws the icon and amount from
 * it through HandleElements. A tap hands the group to the controller, which pauses the countdowns
 * and opens the popup; a timeout closes the button and asks for the next cycle.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine.UI;
using OlvoStudio.Utilities.Extensions;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

/// <summary>The currency offer's side button: the currency's icon and "+amount", a countdown of the remote show time.</summary>
public sealed class RewardedCurrencyButton : RewardedButton
{
    public Text? earnText;
    public Image? icon;

    private CurrencyGroup? _currentCurrencyGroup;

    public CurrencyGroup? CurrentGroup => _currentCurrencyGroup;

    private static RewardedCurrencyController? Controller =>
        RewardedManager.Instance is { } m && m ? m.rewardCurrencyContainer.rewardedCurrencyController : null;

    public void OpenWithData(CurrencyGroup group)
    {
        AnalyticsManager.Instance?.SendRwrOfferShowSkipEvent(group.currencyType, BasicEventType.Show);
        _currentCurrencyGroup = group;
        Open();
    }

    public override void HandleElements()
    {
        if (fillImage)
            fillImage!.fillAmount = 1f;
        if (_currentCurrencyGroup is not { } group)
            return;
        // When no sprite is found for the currency, the icon keeps the one it has.
        if (icon)
            icon!.sprite = OfferSprites.Rewarded(group.currencyType) ?? icon.sprite;
        // The fraction is dropped before formatting, so 12.9 is offered as 12.
        if (earnText)
            earnText!.text = "+" + ((int)group.value).ToKiloFormat();
    }

    public override int GetTimerDuration() => (int)OfferRemote.Config.rewardedRemoteCurrencySettings.buttonShowDuration;

    public override void OnButtonClicked()
    {
        if (!IsOpened || _currentCurrencyGroup is null)
            return;
        AnalyticsManager.Instance?.SendRwrOfferShowSkipEvent(_currentCurrencyGroup.currencyType, BasicEventType.Click);
        Controller?.OnButtonClicked(_currentCurrencyGroup);
        base.OnButtonClicked();
    }

    public override void OnCountDownFinished()
    {
        Close();
        // Asks for the next cycle, which the base's plain close would not do.
        Controller?.OnButtonTimeOuted();
    }
}
