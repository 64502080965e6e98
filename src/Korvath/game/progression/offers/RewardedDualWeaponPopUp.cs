/*
 * Sells the second gun for an ad or the pass currency. Both routes send their own buy event and
 * meet in GainRewards, which claims the reward through the dual-weapon container before the base
 * switches the buttons off. The controller supplies the takes text, and the remote settings supply
 * the price.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The second gun's popup: today's takes left, a ticket or an ad.</summary>
public sealed class RewardedDualWeaponPopUp : RewardedPopUp
{
    public Text? tookText;

    public override void Open()
    {
        if (tookText && RewardedManager.Instance is { } m && m && m.rewardDualWeaponContainer.rewardedDualWeaponController is { } controller && controller)
            tookText!.text = controller.GetTookTimeText();
        base.Open();
    }

    /// <summary>
    /// Builds a new group from the remote type and value; without a remote group the price is 1
    /// ticket. The base calls this from Start.
    /// </summary>
    public override void SetPassGroup() =>
        passCurrencyGroup = OfferRemote.Config.dualWeaponRemoteSettings.passCurrencyGroup is { } group
            ? new CurrencyGroup(group.currencyType, group.value)
            : new CurrencyGroup(CurrencyTypes.Ticket, 1f);

    public override void OnRwrCompleted()
    {
        AnalyticsManager.Instance?.SendDualWeaponOfferBuyEvent();
        GainRewards();
    }

    public override void OnGainWithTicketCompleted()
    {
        AnalyticsManager.Instance?.SendDualWeaponOfferBuyEvent(passCurrencyGroup.currencyType);
        GainRewards();
    }

    public override void ExitButtonClicked()
    {
        // Sent here and not in Close, so a Close from elsewhere sends no Skip event.
        AnalyticsManager.Instance?.SendDualWeaponOfferShowSkipEvent(BasicEventType.Skip);
        Close();
    }

    public override void GainRewards()
    {
        if (RewardedManager.Instance is { } m && m)
            m.rewardDualWeaponContainer.ClaimRewarded();
        base.GainRewards();
    }
}
