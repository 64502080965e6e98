/*
 * Sells the heal: either payment route reports the purchase and then calls GainRewards, which
 * claims through the med-kit container; the healing itself is done by the controller's handler for
 * the container's onRewardClaimed event.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The med kit's popup: a full heal for a ticket or an ad.</summary>
public sealed class RewardedMedKitPopUp : RewardedPopUp
{
    /// <summary>
    /// Falls back to 1 ticket when the remote settings hold no pass currency group.
    /// </summary>
    public override void SetPassGroup() =>
        passCurrencyGroup = OfferRemote.Config.medKitRemoteSettings.passCurrencyGroup is { } group
            ? new CurrencyGroup(group.currencyType, group.value)
            : new CurrencyGroup(CurrencyTypes.Ticket, 1f);

    public override void OnRwrCompleted()
    {
        AnalyticsManager.Instance?.SendMedKitOfferBuyEvent();
        GainRewards();
    }

    public override void OnGainWithTicketCompleted()
    {
        // The price has already been spent when this runs, so the event only names the currency
        // paid.
        AnalyticsManager.Instance?.SendMedKitOfferBuyEvent(passCurrencyGroup.currencyType);
        GainRewards();
    }

    public override void ExitButtonClicked()
    {
        AnalyticsManager.Instance?.SendMedKitOfferShowSkipEvent(BasicEventType.Skip);
        Close();
    }

    public override void GainRewards()
    {
        if (RewardedManager.Instance is { } m && m)
            m.rewardMedKitContainer.ClaimRewarded();
        base.GainRewards();
    }
}
